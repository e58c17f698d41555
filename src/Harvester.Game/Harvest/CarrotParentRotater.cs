using Harvester.Platform.Scenes;

namespace Harvester.Game.Harvest;

/// <summary>Turns a crop group by a random whole number of degrees about y.</summary>
public sealed class CarrotParentRotater : Component
{
    protected override void Created() => Transform.Rotate(0f, Engine.Random.Range(0, 360), 0f);
}
