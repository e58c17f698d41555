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
/// and where the report is: a banner over every screen for a few seconds. The host knows of the crash before the
/// game boots, so the level's first frame is the moment to look.
/// </summary>
public sealed class CrashNotice : Component
{
    public const string Title = "The game closed unexpectedly last time";
    public const string ReportLine = "A report of what happened is in:";

    /// <summary>A longer path is set smaller so that it still fits the banner on one line.</summary>
    public const int FullSizeLength = 66;

    public TimedBanner? Banner;
    public TextLabel? WhereText;
    public float ShowSeconds = 10f;

    protected override void FirstFrame()
    {
        if (Engine.GetExtension<LastRunCrash>() is not { PlayerTold: false } crash) return;
        crash.PlayerTold = true;
        if (WhereText is not null)
        {
            string path = crash.ReportPath;
            if (path.Length > FullSizeLength) WhereText.FontSize = MathF.Max(9f, WhereText.FontSize * FullSizeLength / path.Length);
            WhereText.Text = path;
        }
        Banner?.Show(ShowSeconds);
        Engine.Log.Info($"Told the player that the last run closed unexpectedly (report {crash.ReportPath}).");
    }
}
