namespace Harvester.Platform.Scenes;

/// <summary>A scene: a build index, a name, and the code that builds its objects.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Engine> Build);

/// <summary>The scenes of the game by build index.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<int, SceneDefinition> scenes = new();

    public void Add(SceneDefinition scene)
    {
        if (!scenes.TryAdd(scene.BuildIndex, scene)) throw new InvalidOperationException($"Build index {scene.BuildIndex} is already taken by '{scenes[scene.BuildIndex].Name}'.");
    }

    public void Add(int buildIndex, string name, Action<Engine> build) => Add(new SceneDefinition(buildIndex, name, build));

    public bool Contains(int buildIndex) => scenes.ContainsKey(buildIndex);

    public SceneDefinition Get(int buildIndex) =>
        scenes.TryGetValue(buildIndex, out var s) ? s : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene has this build index.");
}
