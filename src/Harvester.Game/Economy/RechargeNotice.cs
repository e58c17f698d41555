using System.Collections;
using Harvester.Platform.Routines;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Economy;

/// <summary>The power-ups' "recharged" notice: each time it is shown it hides itself again after a while.</summary>
public sealed class RechargeNotice : Component
{
    public float FadeAwayTimer = 3f;

    protected override void Enabled() => StartRoutine(FadeAway());

    private IEnumerator FadeAway()
    {
        yield return new WaitSeconds(FadeAwayTimer);
        SceneObject.SetActive(false);
    }
}
