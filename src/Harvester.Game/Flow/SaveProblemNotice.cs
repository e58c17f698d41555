using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Flow;

/// <summary>
/// Tells the player, once per run, that progress cannot be saved and why (a full disk, a read-only folder, an
/// install key that cannot be read): a banner over every screen for a few seconds. The log has the details.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    public const string Title = "Progress cannot be saved";

    public SceneObject? banner;
    public TextLabel? reasonText;
    public float showSeconds = 8f;

    private float remaining;

    protected override void Frame()
    {
        if (remaining > 0f)
        {
            remaining -= Engine.Time.UnscaledDeltaTime;
            if (remaining <= 0f) banner?.SetActive(false);
            return;
        }

        var saves = Engine.Saves;
        if (saves.PlayerTold || saves.Problem is not { } problem) return;
        saves.PlayerTold = true;
        if (reasonText is not null) reasonText.Text = char.ToUpperInvariant(problem[0]) + problem[1..] + ". The log has the details.";
        banner?.SetActive(true);
        remaining = showSeconds;
        Engine.Log.Info($"Told the player that progress cannot be saved: {problem}.");
    }
}
