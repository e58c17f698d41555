using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Saving;

/// <summary>
/// Tells the player, once per run, that progress cannot be saved and why (a full disk, a read-only folder, an
/// install key that cannot be read): a banner over every screen for a few seconds. The log has the details.
/// It looks at the level's first frame (a problem found when the stores opened) and then waits for the stores to
/// report one.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    public const string Title = "Progress cannot be saved";

    public TimedBanner? Banner;
    public TextLabel? ReasonText;
    public float ShowSeconds = 8f;

    private Action? problemFound;

    protected override void Created() => problemFound = Tell;

    protected override void Enabled() => Engine.Saves.ProblemFound += problemFound;

    protected override void Disabled() => Engine.Saves.ProblemFound -= problemFound;

    protected override void FirstFrame() => Tell();

    private void Tell()
    {
        var saves = Engine.Saves;
        if (saves.PlayerTold || saves.Problem is not { } problem) return;
        saves.PlayerTold = true;
        if (ReasonText is not null) ReasonText.Text = char.ToUpperInvariant(problem[0]) + problem[1..] + ". The log has the details.";
        Banner?.Show(ShowSeconds);
        Engine.Log.Info($"Told the player that progress cannot be saved: {problem}.");
    }
}
