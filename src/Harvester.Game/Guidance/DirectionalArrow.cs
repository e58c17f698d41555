using Harvester.Platform.Scenes;

namespace Harvester.Game.Guidance;

/// <summary>Turns its object to look at its goal every frame.</summary>
public sealed class DirectionalArrow : Component
{
    public Transform? Target;

    protected override void Frame()
    {
        if (Target is null) return;
        // A goal straight at the arrow's own point has no direction; the last one stays.
        var toward = Target.Position - Transform.Position;
        if (toward.LengthSquared() > 1e-6f) Transform.Forward = toward;
    }
}
