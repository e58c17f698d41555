using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Saving;

/// <summary>
/// Tells the player, once per run, that progress cannot be saved and why (a full disk, a read-only folder, an
/// install key that cannot be read): a banner over every screen for a few seconds. The log has the details.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    public const string Title = "Progress cannot be saved";

    public SceneObject? Banner;
    public TextLabel? ReasonText;
    public float ShowSeconds = 8f;

    private float remaining;

    protected override void Frame()
    {
        if (remaining > 0f)
        {
            remaining -= Engine.Time.UnscaledDeltaTime;
            if (remaining <= 0f) Banner?.SetActive(false);
            return;
        }

        var saves = Engine.Saves;
        if (saves.PlayerTold || saves.Problem is not { } problem) return;
        saves.PlayerTold = true;
        if (ReasonText is not null) ReasonText.Text = char.ToUpperInvariant(problem[0]) + problem[1..] + ". The log has the details.";
        Banner?.SetActive(true);
        remaining = ShowSeconds;
        Engine.Log.Info($"Told the player that progress cannot be saved: {problem}.");
    }
}
