using Harvester.Game.Flow;
using Harvester.Platform;
using Harvester.Platform.Scenes;

namespace Harvester.Desktop.Tests.Fixtures;

/// <summary>Level 1 of the real game in a window, with one step of play done for the picture once the level has started.</summary>
public static class LevelScreens
{
    public static Action<Engine> Level1Then(Action<Engine> step) => engine =>
    {
        Game.Ads.AdsManager.MakeIfNone(engine);
        engine.LoadSceneNow(BuildIndex.OfLevel(1));
        engine.CreateObject("Picture Step").AddComponent<StepAfterStart>().Step = step;
    };

    /// <summary>Runs its step on its first frame, after the level's own first frames have set the screens up.</summary>
    private sealed class StepAfterStart : Component
    {
        public Action<Engine>? Step;

        protected override void Frame()
        {
            Step?.Invoke(Engine);
            Step = null;
        }
    }
}
