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
    /// Builds and uploads every crop model into the library under "crop/&lt;name&gt;", with its simpler
    /// stand-ins for the middle distance and the far field.
    /// </summary>
    /// <returns>The ids of the full models, in <see cref="Names"/>' order.</returns>
    internal static int[] RegisterAll(MeshLibrary library)
    {
        var ids = new int[Names.Length];
        for (int n = 0; n < Names.Length; n++)
        {
            string name = Names[n];
            var builder = new MeshBuilder();
            Build(name, builder);
            var bounds = MeshBounds.Of(builder.Positions);
            int id = library.Register(Prefix + name, builder.Upload(), bounds);
            ids[n] = id;
            library.MarkCrop(id);
            var levels = new int[DetailLevels.ClusterSizes.Length];
            for (int level = 0; level < levels.Length; level++)
            {
                var simpler = MeshSimplifier.Cluster(builder, DetailLevels.ClusterSizes[level]);
                levels[level] = library.Register($"{Prefix}{name}@{level + 1}", simpler.Upload(), bounds);
                library.MarkCrop(levels[level]);
            }
            library.SetCoarserLevels(id, levels);
        }
        return ids;
    }
}
