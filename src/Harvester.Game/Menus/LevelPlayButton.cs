using Harvester.Game.Saving;
using Harvester.Game.State;
using Harvester.Platform.Scenes;
using Harvester.Platform.Storage;
using Harvester.Platform.UI;

namespace Harvester.Game.Menus;

/// <summary>A level's button on the map: starts the level once the level before it is complete.</summary>
public sealed class LevelPlayButton : Component, IFocusReceiver
{
    public int LevelNo = 1;
    public ProtectedInt LevelNumber;

    /// <summary>The entry's lock mark, shaken when a locked level is tapped.</summary>
    public SceneObject? LockMark;

    /// <summary>The level's game state and its play feedback, set by the scene builder.</summary>
    public ILevelFlow? GameManager;
    public Feel.FeedbackCues? FeedbackCues;

    protected override void Created() => LevelNumber = LevelNo;

    public bool IsPlayable => Engine.ProtectedPrefs.GetInt(SavedKeys.FinishedLevel, 0) + 1 >= LevelNumber;

    public void OnClick()
    {
        if (!IsPlayable)
        {
            // Nothing starts, but the tap is answered: a buzz and a shake of the lock.
            if (LockMark is not null) FeedbackCues?.LockedLevelTapped(LockMark);
            return;
        }
        GameManager?.GoToNextLevel(LevelNumber);
    }

    /// <summary>The keys or the gamepad moved onto this entry: the map brings it into view.</summary>
    public void OnFocused() => SceneObject.Parent?.GetComponent<LevelMapScroller>()?.ScrollTo(LevelNumber);
}
