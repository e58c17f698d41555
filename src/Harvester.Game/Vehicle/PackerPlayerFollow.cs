using Harvester.Game.Content;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Vehicle;

/// <summary>Keeps its object (the carrier of the collection sphere) at the harvester's position, without its rotation.</summary>
public sealed class PackerPlayerFollow : Component
{
    public Transform? player;

    protected override void Created() => player = FindWithTag(Tags.Player)?.Transform;

    protected override void PhysicsStep()
    {
        if (player is not null) Transform.Position = player.Position;
    }
}
