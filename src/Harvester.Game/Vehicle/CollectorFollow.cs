using Harvester.Platform.Scenes;

namespace Harvester.Game.Vehicle;

/// <summary>Keeps its object (the carrier of the collection sphere) at the harvester's position, without its rotation.</summary>
public sealed class CollectorFollow : Component
{
    /// <summary>The harvester's transform, set by the scene builder.</summary>
    public Transform? Harvester;

    protected override void PhysicsStep()
    {
        if (Harvester is not null) Transform.Position = Harvester.Position;
    }
}
