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

    /// <summary>Builds and uploads every crop model into the library under "crop/&lt;name&gt;".</summary>
    internal static void RegisterAll(MeshLibrary library)
    {
        foreach (string name in Names)
        {
            var builder = new MeshBuilder();
            Build(name, builder);
            library.Register(Prefix + name, builder.Upload(), MeshBounds.Of(builder.Positions));
        }
    }
}
