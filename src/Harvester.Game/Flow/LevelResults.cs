using System.Globalization;
using Harvester.Game.Feel;
using Harvester.Game.Saving;
using Harvester.Platform.Animation;
using Harvester.Platform.Audio;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Flow;

/// <summary>
/// The completed level's own moment, over the level map the first time it opens after the level is complete:
/// confetti, the level's stars filled one by one, what the level brought (crops cut, coins earned, time) and a
/// Next button, which closes it and lets the map's coin pop-up come up as before.
/// </summary>
public sealed class LevelResults : Component
{
    /// <summary>Seconds before the first star fills, and between the stars.</summary>
    public const float StarDelay = 0.45f, StarStep = 0.4f;

    public LevelProgress? Progress;
    public LevelTally? Tally;
    public GameManager? GameManager;
    public TextLabel? TitleText, CropsText, CoinsText, TimeText;
    public readonly Image?[] Stars = new Image?[3];
    public readonly Animator?[] StarPops = new Animator?[3];
    public ConfettiBurst? Confetti;
    public AudioSource? AudioSource;

    /// <summary>The card has been shown in this level (it shows once).</summary>
    public bool WasShown { get; private set; }

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>Stars the card fills: the share of the field taken when it opened.</summary>
    public int StarsEarned { get; private set; }

    public int StarsFilled { get; private set; }

    /// <summary>Raised when the player presses Next.</summary>
    public event Action? Closed;

    private float shownFor;

    public void Show()
    {
        WasShown = true;
        int field = Progress?.FieldCropCount ?? 0;
        int cut = Progress?.CurrentTotalHarvestedCropCount ?? 0;
        StarsEarned = field > 0 ? LevelStars.ForShare(cut / (float)field * 100f) : 0;
        StarsFilled = 0;
        shownFor = 0f;
        int level = BuildIndex.LevelOf(Engine.ActiveSceneIndex);
        if (TitleText is not null) TitleText.Text = string.Create(CultureInfo.InvariantCulture, $"Level {level} complete!");
        if (CropsText is not null) CropsText.Text = cut.ToString(CultureInfo.InvariantCulture);
        if (CoinsText is not null) CoinsText.Text = (Tally?.CoinsEarned ?? 0).ToString(CultureInfo.InvariantCulture);
        if (TimeText is not null) TimeText.Text = Clock(GameManager?.Timer ?? 0f);
        foreach (var star in Stars) if (star is not null) star.Color = Menus.LevelMapEntry.StarOff;
        SceneObject.SetActive(true);
        Confetti?.Play();
        AudioSource?.PlayOneShot(Cues.Confetti);
    }

    /// <summary>Minutes and seconds, "2:05".</summary>
    public static string Clock(float seconds)
    {
        int s = Math.Max(0, (int)seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    protected override void Frame()
    {
        if (StarsFilled >= StarsEarned) return;
        shownFor += Engine.Time.UnscaledDeltaTime;
        if (shownFor < StarDelay + StarsFilled * StarStep) return;
        int i = StarsFilled++;
        if (Stars[i] is { } star) star.Color = Menus.LevelMapEntry.StarOn;
        StarPops[i]?.SetTrigger(Cues.Pop);
        AudioSource?.PlayOneShot(Cues.Star);
    }

    /// <summary>The Next button.</summary>
    public void Next()
    {
        if (!IsOpen) return;
        SceneObject.SetActive(false);
        Closed?.Invoke();
    }
}
