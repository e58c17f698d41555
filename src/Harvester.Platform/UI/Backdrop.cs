using Harvester.Platform.Scenes;

namespace Harvester.Platform.UI;

/// <summary>
/// Shows a backdrop (a dimming sheet drawn just before this panel) exactly while this panel's object is
/// active, for a panel that is not itself a full-screen screen but is as modal as one.
/// </summary>
public sealed class Backdrop : Component
{
    public SceneObject? Sheet;

    protected internal override void Enabled() => Show(true);

    protected internal override void Disabled() => Show(false);

    private void Show(bool shown)
    {
        if (Sheet is { IsAlive: true } b && b.ActiveSelf != shown) b.SetActive(shown);
    }
}
