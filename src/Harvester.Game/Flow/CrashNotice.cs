using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Flow;

/// <summary>The report the last run left when it closed on an error; the host sets it before the game boots.</summary>
public sealed class LastRunCrash(string reportPath)
{
    public string ReportPath { get; } = reportPath;

    /// <summary>The banner has been shown in this run: later scenes do not show it again.</summary>
    public bool PlayerTold { get; set; }
}

/// <summary>
/// Tells the player, once, at the first level of the launch after a crash, that the game closed unexpectedly
/// and where the report is: a banner over every screen for a few seconds.
/// </summary>
public sealed class CrashNotice : Component
{
    public const string Title = "The game closed unexpectedly last time";
    public const string ReportLine = "A report of what happened is in:";

    /// <summary>A longer path is set smaller so that it still fits the banner on one line.</summary>
    public const int FullSizeLength = 66;

    public SceneObject? Banner;
    public TextLabel? WhereText;
    public float ShowSeconds = 10f;

    private float remaining;

    protected override void Frame()
    {
        if (remaining > 0f)
        {
            remaining -= Engine.Time.UnscaledDeltaTime;
            if (remaining <= 0f) Banner?.SetActive(false);
            return;
        }

        if (Engine.GetExtension<LastRunCrash>() is not { PlayerTold: false } crash) return;
        crash.PlayerTold = true;
        if (WhereText is not null)
        {
            string path = crash.ReportPath;
            if (path.Length > FullSizeLength) WhereText.FontSize = MathF.Max(9f, WhereText.FontSize * FullSizeLength / path.Length);
            WhereText.Text = path;
        }
        Banner?.SetActive(true);
        remaining = ShowSeconds;
        Engine.Log.Info($"Told the player that the last run closed unexpectedly (report {crash.ReportPath}).");
    }
}
