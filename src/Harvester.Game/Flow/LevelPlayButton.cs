using Harvester.Platform.Scenes;
using Harvester.Platform.Storage;
using Harvester.Platform.UI;

namespace Harvester.Game.Flow;

/// <summary>A level's button on the map: starts the level once the level before it is complete.</summary>
public sealed class LevelPlayButton : Component, IFocusReceiver
{
    public int levelNo = 1;
    public ProtectedInt obsLevelNo;

    /// <summary>The entry's lock mark, shaken when a locked level is tapped.</summary>
    public SceneObject? lockMark;

    /// <summary>The level's game state and its play feedback, set by the scene builder.</summary>
    public GameManager? gameManager;
    public Feel.FeedbackCues? feedbackCues;

    protected override void Created() => obsLevelNo = levelNo;

    public bool IsPlayable => Engine.ProtectedPrefs.GetInt(SavedKeys.FinishedLevel, 0) + 1 >= obsLevelNo;

    public void OnClick()
    {
        if (!IsPlayable)
        {
            // Nothing starts, but the tap is answered: a buzz and a shake of the lock.
            if (lockMark is not null) feedbackCues?.LockedLevelTapped(lockMark);
            return;
        }
        gameManager?.GoToNextLevel(obsLevelNo);
    }

    /// <summary>The keys or the gamepad moved onto this entry: the map brings it into view.</summary>
    public void OnFocused() => SceneObject.Parent?.GetComponent<Swipe_Menu>()?.ScrollTo(obsLevelNo);
}
