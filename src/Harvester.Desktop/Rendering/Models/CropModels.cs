using System.Collections.Frozen;
using Harvester.Game.Common;

namespace Harvester.Desktop.Rendering.Models;

/// <summary>The crop models, one for each row of the crop table by the mesh name it gives, each about a unit tall and standing on y = 0.</summary>
public static class CropModels
{
    public const string Prefix = "crop/";

    /// <summary>What each crop looks like, by its model's name without the prefix. A crop of the table missing here is drawn as a plain cube.</summary>
    private static readonly FrozenDictionary<string, Action<MeshBuilder>> Builders = new Dictionary<string, Action<MeshBuilder>>(StringComparer.Ordinal)
    {
        ["carrot"] = CarrotModel.Build,
        ["eggplant"] = EggplantModel.Build,
        ["tomato"] = TomatoModel.Build,
        ["broccoli"] = BroccoliModel.Build,
        ["beetroot"] = BeetrootModel.Build,
        ["corn"] = CornModel.Build,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The crops of the table that have a model, in the table's order, by their model's name without the prefix.</summary>
    public static readonly string[] Names = [.. CropType.All.Select(static kind => NameOf(kind.Model)).Where(Builders.ContainsKey)];

    /// <summary>The name without the prefix of the model a crop row gives (the whole name when it lacks the prefix).</summary>
    public static string NameOf(string model) => model.StartsWith(Prefix, StringComparison.Ordinal) ? model[Prefix.Length..] : model;

    /// <summary>Whether there is a model of the name (without the prefix).</summary>
    public static bool Has(string name) => Builders.ContainsKey(name);

    /// <summary>Every model there is, by its name without the prefix, whether or not the crop table names it.</summary>
    public static IEnumerable<string> Known => Builders.Keys;

    /// <summary>Fills <paramref name="builder"/> with the model of the crop <paramref name="name"/> (without the prefix).</summary>
    public static void Build(string name, MeshBuilder builder)
    {
        if (!Builders.TryGetValue(name, out var build)) throw new ArgumentOutOfRangeException(nameof(name), name, "No crop model of that name.");
        build(builder);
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
