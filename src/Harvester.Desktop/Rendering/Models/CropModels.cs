namespace Harvester.Desktop.Rendering.Models;

/// <summary>The six crop models by the mesh names the game gives its crops, each about a unit tall and standing on y = 0.</summary>
public static class CropModels
{
    public const string Prefix = "crop/";

    public static readonly string[] Names = ["carrot", "eggplant", "tomato", "broccoli", "beetroot", "corn"];

    /// <summary>Fills <paramref name="builder"/> with the model of the crop <paramref name="name"/> (without the prefix).</summary>
    public static void Build(string name, MeshBuilder builder)
    {
        switch (name)
        {
            case "carrot": CarrotModel.Build(builder); break;
            case "eggplant": EggplantModel.Build(builder); break;
            case "tomato": TomatoModel.Build(builder); break;
            case "broccoli": BroccoliModel.Build(builder); break;
            case "beetroot": BeetrootModel.Build(builder); break;
            case "corn": CornModel.Build(builder); break;
            default: throw new ArgumentOutOfRangeException(nameof(name), name, "No crop model of that name.");
        }
        builder.ShadeTowardGround(height: 0.3f, strength: 0.3f);
    }

    /// <summary>
    /// Every crop model with its simpler stand-ins for the middle distance, in <see cref="Names"/>' order: work
    /// for the processor only, so it may run on another thread while the window opens.
    /// </summary>
    public static CropModelSet[] BuildAll()
    {
        var set = new CropModelSet[Names.Length];
        for (int n = 0; n < Names.Length; n++)
        {
            var full = new MeshBuilder();
            Build(Names[n], full);
            var simpler = new MeshBuilder[DetailLevels.ClusterSizes.Length];
            for (int level = 0; level < simpler.Length; level++) simpler[level] = MeshSimplifier.Cluster(full, DetailLevels.ClusterSizes[level]);
            set[n] = new CropModelSet(Names[n], full, simpler);
        }
        return set;
    }

    /// <summary>Uploads the crop models into the library under "crop/&lt;name&gt;" (and "crop/&lt;name&gt;@1"... for the simpler levels).</summary>
    /// <returns>The ids of the full models, in <see cref="Names"/>' order.</returns>
    internal static int[] RegisterAll(MeshLibrary library, CropModelSet[] set)
    {
        var ids = new int[set.Length];
        for (int n = 0; n < set.Length; n++)
        {
            var (name, full, simpler) = set[n];
            var bounds = MeshBounds.Of(full.Positions);
            int id = library.Register(Prefix + name, full.Upload(), bounds);
            ids[n] = id;
            library.MarkCrop(id);
            var levels = new int[simpler.Length];
            for (int level = 0; level < levels.Length; level++)
            {
                levels[level] = library.Register($"{Prefix}{name}@{level + 1}", simpler[level].Upload(), bounds);
                library.MarkCrop(levels[level]);
            }
            library.SetCoarserLevels(id, levels);
        }
        return ids;
    }
}

/// <summary>One crop's model, full and simplified, built but not yet uploaded.</summary>
public sealed record CropModelSet(string Name, MeshBuilder Full, MeshBuilder[] Simpler);
