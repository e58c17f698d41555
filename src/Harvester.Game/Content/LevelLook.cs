using System.Collections.Immutable;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Harvester.Platform.Mathematics;

namespace Harvester.Game.Content;

/// <summary>
/// How a band of levels looks: the grass and soil, the season's sky and sunlight, and the kind and colours of
/// the fences, trees, rocks and props around the field. Named in the level data's "looks" and picked by each
/// level's "look"; colours are written "#rrggbb".
/// </summary>
public sealed record LevelLook
{
    public static readonly ImmutableArray<string> FenceKinds = ["none", "picket", "rail", "stone"];
    public static readonly ImmutableArray<string> TreeKinds = ["none", "round", "pine", "poplar"];
    public static readonly ImmutableArray<string> PropKinds = ["none", "flowers", "sunflowers", "haybales", "pumpkins", "snowmen"];

    /// <summary>The most trees or rocks per 10 m of field edge a look may ask for.</summary>
    public const float MaxDensity = 10f;

    /// <summary>The look of a level that names none: the plain meadow of the first levels, with nothing around the field.</summary>
    public static readonly LevelLook Plain = new();

    [JsonPropertyName("grass")] public Color Grass { get; set; } = Palette.Grass;
    /// <summary>The second grass tone, of the patches that break up the meadow.</summary>
    [JsonPropertyName("meadow")] public Color Meadow { get; set; } = Palette.Grass;
    [JsonPropertyName("soil")] public Color Soil { get; set; } = Palette.Soil;
    [JsonPropertyName("sky")] public Color Sky { get; set; } = Palette.Sky;
    /// <summary>The sky at the horizon, and the haze the far field fades into.</summary>
    [JsonPropertyName("horizon")] public Color Horizon { get; set; } = Color.FromBytes(205, 218, 219);
    [JsonPropertyName("sun")] public Color Sun { get; set; } = new(1f, 0.97f, 0.9f);
    [JsonPropertyName("sunIntensity")] public float SunIntensity { get; set; } = 1f;
    /// <summary>The sun's height and bearing, in degrees.</summary>
    [JsonPropertyName("sunAngles")] public float[] SunAngles { get; set; } = [55f, -35f];
    /// <summary>Light on the sides facing away from the sun.</summary>
    [JsonPropertyName("ambient")] public Color Ambient { get; set; } = new(0.42f, 0.45f, 0.5f);

    [JsonPropertyName("fence")] public string Fence { get; set; } = "none";
    [JsonPropertyName("fenceColor")] public Color FenceColor { get; set; } = Color.White;

    [JsonPropertyName("trees")] public string Trees { get; set; } = "none";
    [JsonPropertyName("trunk")] public Color Trunk { get; set; } = Color.FromBytes(110, 75, 50);
    [JsonPropertyName("leaves")] public Color Leaves { get; set; } = Color.FromBytes(70, 140, 60);
    /// <summary>A second crown colour: blossom or autumn leaves on round trees, snow on pines; none when absent.</summary>
    [JsonPropertyName("leavesAccent")] public Color? LeavesAccent { get; set; }
    [JsonPropertyName("treeDensity")] public float TreeDensity { get; set; }

    [JsonPropertyName("rocks")] public Color Rocks { get; set; } = Color.FromBytes(150, 150, 145);
    [JsonPropertyName("rockDensity")] public float RockDensity { get; set; }

    [JsonPropertyName("props")] public string Props { get; set; } = "none";
    [JsonPropertyName("propColors")] public Color[] PropColors { get; set; } = [];
    [JsonPropertyName("propDensity")] public float PropDensity { get; set; }

    /// <summary>The first thing wrong with this look, or null.</summary>
    public string? Problem()
    {
        if (!FenceKinds.Contains(Fence)) return $"has the fence \"{Fence}\"; fences are {string.Join(", ", FenceKinds)}";
        if (!TreeKinds.Contains(Trees)) return $"has the trees \"{Trees}\"; trees are {string.Join(", ", TreeKinds)}";
        if (!PropKinds.Contains(Props)) return $"has the props \"{Props}\"; props are {string.Join(", ", PropKinds)}";
        if (!InRange(TreeDensity, 0f, MaxDensity) || !InRange(RockDensity, 0f, MaxDensity) || !InRange(PropDensity, 0f, MaxDensity))
            return $"asks for a density outside 0 to {MaxDensity} per 10 m of field edge";
        if (!InRange(SunIntensity, 0f, 4f)) return "has a sun intensity outside 0 to 4";
        if (SunAngles is not { Length: 2 } || !InRange(SunAngles[0], -90f, 90f) || !InRange(SunAngles[1], -360f, 360f))
            return "needs \"sunAngles\" as [height, bearing] in degrees";
        if (PropColors is null || (Props != "none" && PropColors.Length == 0)) return "needs \"propColors\" for its props";
        return null;
    }

    private static bool InRange(float v, float low, float high) => v >= low && v <= high;
}

/// <summary>Reads and writes a colour as "#rrggbb" (or "#rrggbbaa").</summary>
public sealed class HexColorConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("a colour must be a text \"#rrggbb\".");
        string text = reader.GetString()!;
        if (text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
        {
            throw new JsonException($"\"{text}\" is not a colour \"#rrggbb\".");
        }
        if (text.Length == 7) v = (v << 8) | 0xFF;
        return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        static int B(float c) => (int)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
        writer.WriteStringValue($"#{B(value.R):x2}{B(value.G):x2}{B(value.B):x2}");
    }
}
