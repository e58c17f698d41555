using Harvester.Game.Saving;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Economy;

/// <summary>The once-ever free activation of the local market; gone for good after the first activation of any kind.</summary>
public sealed class FreeLocalMarketButton : Component
{
    public SceneObject? FirstFreeAdBlocker;

    protected override void Enabled()
    {
        if (Engine.Prefs.GetInt(SavedKeys.FirstFreeLocalMarket, 0) != 0) FirstFreeUsed();
    }

    /// <summary>Hides the free option and the cover it keeps over the ad option.</summary>
    public void FirstFreeUsed()
    {
        FirstFreeAdBlocker?.SetActive(false);
        SceneObject.SetActive(false);
    }
}
