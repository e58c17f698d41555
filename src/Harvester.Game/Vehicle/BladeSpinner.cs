using Harvester.Game.Saving;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Vehicle;

/// <summary>Spins a blade set about its own x axis, faster with each blade-rotation upgrade.</summary>
public sealed class BladeSpinner : Component
{
    /// <summary>Base spin in hundreds of degrees per physics step.</summary>
    public float BladeRotSpeed = 1f;
    public float IncreaseSpeedCoef = 1f;

    protected override void Enabled() => UpdateBladeRotateSpeed();

    public void UpdateBladeRotateSpeed()
    {
        int level = Engine.Prefs.GetInt(SavedKeys.RotateSpeed, 1);
        IncreaseSpeedCoef = MathF.Pow(1.5f, level - 1);
    }

    protected override void PhysicsStep() => Transform.Rotate(100f * BladeRotSpeed * IncreaseSpeedCoef, 0f, 0f);
}
