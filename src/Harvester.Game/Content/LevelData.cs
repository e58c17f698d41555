using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Harvester.Game.Content;

/// <summary>One level of the level data file: its field and the places of the things around it (x, z pairs).</summary>
public sealed record LevelData
{
    [JsonPropertyName("number")] public int Number { get; set; }
    [JsonPropertyName("fieldWidth")] public float FieldWidth { get; set; }
    [JsonPropertyName("fieldDepth")] public float FieldDepth { get; set; }
    [JsonPropertyName("start")] public float[] Start { get; set; } = [0f, 0f];
    [JsonPropertyName("market")] public float[] Market { get; set; } = [0f, 0f];
    [JsonPropertyName("localMarket")] public float[] LocalMarket { get; set; } = [0f, 0f];
    [JsonPropertyName("finish")] public float[] Finish { get; set; } = [0f, 0f];
    [JsonPropertyName("patches")] public CropPatch[] Patches { get; set; } = [];
    /// <summary>Where power-up drops may be placed; each drop takes a point of its own.</summary>
    [JsonPropertyName("powerUpPoints")] public float[][] PowerUpPoints { get; set; } = [];

    /// <summary>How many drops the level scatters (none when it has no points).</summary>
    [JsonPropertyName("powerUpCount")] public int PowerUpCount { get; set; } = 1;

    /// <summary>The name of the level's look among the data's "looks"; none: the plain look.</summary>
    [JsonPropertyName("look")] public string? LookName { get; set; }

    /// <summary>The look <see cref="LookName"/> names, resolved when the data is read.</summary>
    [JsonIgnore] public LevelLook Look { get; init; } = LevelLook.Plain;

    /// <summary>Crops placed in the field, per crop type 0 to 5.</summary>
    public int CropsOfType(int type)
    {
        int n = 0;
        foreach (var p in Patches) if (p.Type == type) n += p.Count;
        return n;
    }

    public int TotalCrops
    {
        get
        {
            int n = 0;
            foreach (var p in Patches) n += p.Count;
            return n;
        }
    }

    public static Vector3 Point(float[] xz, float y = 0f) => new(xz[0], y, xz[1]);
}

/// <summary>A rectangle of crops of one type: <see cref="Cols"/> by <see cref="Rows"/>, the first at (x, z).</summary>
public sealed record CropPatch
{
    [JsonPropertyName("type")] public int Type { get; set; }
    [JsonPropertyName("x")] public float X { get; set; }
    [JsonPropertyName("z")] public float Z { get; set; }
    [JsonPropertyName("cols")] public int Cols { get; set; }
    [JsonPropertyName("rows")] public int Rows { get; set; }
    [JsonPropertyName("spacing")] public float Spacing { get; set; }

    public int Count => Cols * Rows;
}

/// <summary>The 40 levels, read from the data file built into the game.</summary>
public sealed partial class LevelCatalog
{
    public const string ResourceName = "Harvester.Game.levels.json";

    /// <summary>Far beyond any level of the game, and small enough that the counts never overflow and a level still builds.</summary>
    public const int MaxCropsPerLevel = 200_000;

    /// <summary>The largest field side and the farthest place from the field's middle, in metres.</summary>
    public const float MaxExtent = 10_000f;

    private readonly LevelData[] levels;

    private LevelCatalog(LevelData[] levels) => this.levels = levels;

    public int Count => levels.Length;

    /// <summary>Level 1 is the first.</summary>
    public LevelData this[int number] => levels[number - 1];

    public static LevelCatalog LoadBuiltIn()
    {
        using var stream = typeof(LevelCatalog).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidDataException($"The level data resource {ResourceName} is missing from the game.");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>Reads and checks a level data document; a bad document is a clear error, never a half-built level.</summary>
    public static LevelCatalog Parse(string json)
    {
        LevelFile? file;
        try
        {
            file = JsonSerializer.Deserialize(json, LevelJson.Default.LevelFile);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The level data is not valid JSON: {e.Message}", e);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"The level data is not valid text: {e.Message}", e);
        }
        var levels = file?.Levels ?? throw new InvalidDataException("The level data has no \"levels\" list.");
        var looks = file.Looks ?? new Dictionary<string, LevelLook>();
        foreach (var (name, look) in looks)
        {
            if (look is null) throw new InvalidDataException($"The level data's look \"{name}\" is null; each look must be an object.");
            if (look.Problem() is string problem) throw new InvalidDataException($"The level data's look \"{name}\" {problem}.");
        }
        for (int i = 0; i < levels.Length; i++)
        {
            var l = levels[i];
            string where = $"level entry {i + 1}";
            if (l is null) throw new InvalidDataException($"{where} is null; each level must be an object.");
            if (l.Number != i + 1) throw new InvalidDataException($"{where} has number {l.Number}; levels must be numbered 1, 2, 3... in order.");
            if (!(l.FieldWidth > 0 && l.FieldWidth <= MaxExtent && l.FieldDepth > 0 && l.FieldDepth <= MaxExtent))
                throw new InvalidDataException($"{where} has a field of {l.FieldWidth} x {l.FieldDepth}; both sides must be positive and at most {MaxExtent} m.");
            CheckPoint(l.Start, where, "start");
            CheckPoint(l.Market, where, "market");
            CheckPoint(l.LocalMarket, where, "localMarket");
            CheckPoint(l.Finish, where, "finish");
            if (l.PowerUpPoints is null) throw new InvalidDataException($"{where}: \"powerUpPoints\" must be a list.");
            for (int p = 0; p < l.PowerUpPoints.Length; p++) CheckPoint(l.PowerUpPoints[p], where, $"powerUpPoints[{p}]");
            // A level without points has no drops; one with points needs a point per drop.
            if (l.PowerUpCount < 0 || (l.PowerUpPoints.Length > 0 && l.PowerUpCount > l.PowerUpPoints.Length))
                throw new InvalidDataException($"{where} asks for {l.PowerUpCount} power-up drops but has {l.PowerUpPoints.Length} points; each drop needs a point of its own.");
            if (l.Patches is null) throw new InvalidDataException($"{where}: \"patches\" must be a list.");
            long crops = 0;
            for (int p = 0; p < l.Patches.Length; p++)
            {
                var patch = l.Patches[p];
                if (patch is null) throw new InvalidDataException($"{where}, patch {p + 1}: is null; each patch must be an object.");
                if (!CropType.IsKnown(patch.Type))
                    throw new InvalidDataException($"{where}, patch {p + 1}: has crop type {patch.Type}; types are 0 to {CropType.Count - 1}.");
                if (patch.Cols < 1 || patch.Rows < 1 || !(patch.Spacing > 0f && patch.Spacing <= MaxExtent) || !InReach(patch.X) || !InReach(patch.Z))
                    throw new InvalidDataException($"{where}, patch {p + 1}: needs at least one column and row, a positive spacing and a finite place.");
                crops += (long)patch.Cols * patch.Rows;
                if (crops > MaxCropsPerLevel) throw new InvalidDataException($"{where} has more than {MaxCropsPerLevel} crops.");
            }
            // A level without crops could never reach its 90 percent.
            if (crops == 0) throw new InvalidDataException($"{where} has no crops; a level needs at least one patch.");
            if (l.LookName is string lookName)
            {
                if (!looks.TryGetValue(lookName, out var look))
                    throw new InvalidDataException($"{where} has the look \"{lookName}\", which the data's \"looks\" do not hold.");
                levels[i] = l with { Look = look };
            }
        }
        return new LevelCatalog(levels);
    }

    private static void CheckPoint(float[]? p, string where, string name)
    {
        if (p is null || p.Length != 2 || !InReach(p[0]) || !InReach(p[1]))
            throw new InvalidDataException($"{where}: \"{name}\" must be a pair [x, z] of numbers within {MaxExtent} m of the field.");
    }

    private static bool InReach(float v) => v >= -MaxExtent && v <= MaxExtent;

    // Generated at build time: reading the levels at start-up needs neither reflection nor emitted code. The
    // members have setters, not init: the generated reader then keeps the defaults of members a file leaves out.
    [JsonSourceGenerationOptions(Converters = [typeof(HexColorConverter)])]
    [JsonSerializable(typeof(LevelFile))]
    private sealed partial class LevelJson : JsonSerializerContext;

    private sealed record LevelFile
    {
        [JsonPropertyName("looks")] public Dictionary<string, LevelLook>? Looks { get; set; }
        [JsonPropertyName("levels")] public LevelData[]? Levels { get; set; }
    }
}
