using Harvester.Platform.Scenes;

namespace Harvester.Game.Flow;

/// <summary>Keeps its object alive across scene loads. It does not look for an existing copy.</summary>
public sealed class Singleton : Component
{
    protected override void Created() => SceneObject.KeepAcrossSceneLoads();
}
