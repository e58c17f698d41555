using System.Collections;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Flow;

/// <summary>The splash: shows for four frames, then hands over to the start-up scene.</summary>
public sealed class SplashForward : Component
{
    protected override void FirstFrame() => StartRoutine(Continue());

    private IEnumerator Continue()
    {
        for (int i = 0; i < 4; i++) yield return null;
        Engine.LoadScene(BuildIndex.Startup);
        yield return null;
    }
}
