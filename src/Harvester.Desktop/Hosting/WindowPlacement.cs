using System.Text.Json;
using System.Text.Json.Serialization;
using Harvester.Desktop.CommandLine;

namespace Harvester.Desktop.Hosting;

/// <summary>
/// Where the window is and how big: the windowed size and position (kept while fullscreen, so leaving it
/// returns there) and whether it fills the screen, with the graphics choices. Remembered between runs in <c>window.json</c>.
/// </summary>
public sealed record WindowPlacement
{
    /// <summary>A window placed this far off any screen is not worth restoring; anything farther is a bad file.</summary>
    public const int MaxOffset = 4 * LaunchCommandLine.MaxWindowSide;

    [JsonPropertyName("width")] public int Width { get; set; } = LaunchOptions.DefaultWidth;
    [JsonPropertyName("height")] public int Height { get; set; } = LaunchOptions.DefaultHeight;

    /// <summary>Top-left corner on the desktop; null lets the system place the window.</summary>
    [JsonPropertyName("x")] public int? X { get; set; }
    [JsonPropertyName("y")] public int? Y { get; set; }

    [JsonPropertyName("fullscreen")] public bool Fullscreen { get; set; }

    /// <summary>The player's graphics choices; null (a file from before there were any) is the defaults.</summary>
    [JsonPropertyName("graphics")] public SavedGraphics? Graphics { get; set; }

    // Derived, not a field of window.json; older files that hold it still read (unknown members are skipped).
    [JsonIgnore]
    public bool IsValid =>
        Width is >= 1 and <= LaunchCommandLine.MaxWindowSide && Height is >= 1 and <= LaunchCommandLine.MaxWindowSide
        && (X is null) == (Y is null) && (X is null || (Math.Abs(X.Value) <= MaxOffset && Math.Abs(Y!.Value) <= MaxOffset));

    /// <summary>
    /// The window of this run: the command line's size and fullscreen win over the remembered placement. A
    /// size given without --fullscreen asks for a window of that size, not a full screen.
    /// </summary>
    public static WindowPlacement ForLaunch(LaunchOptions options, WindowPlacement? remembered)
    {
        var placement = remembered ?? new WindowPlacement();
        if (options.SizeGiven) placement = placement with { Width = options.Width, Height = options.Height, Fullscreen = false };
        // The option asks for the borderless window it always gave, whichever full screen the page chose.
        if (options.Fullscreen)
        {
            placement = placement with { Fullscreen = true };
            if (placement.Graphics is { FullscreenMode: SavedGraphics.Exclusive } graphics)
            {
                placement = placement with { Graphics = graphics with { FullscreenMode = SavedGraphics.Borderless } };
            }
        }
        return placement;
    }

    public string ToJson() => JsonSerializer.Serialize(this, WindowPlacementJson.Default.WindowPlacement);

    /// <summary>The placement a file holds, or null when it is not one.</summary>
    public static WindowPlacement? FromJson(string text)
    {
        try
        {
            var placement = JsonSerializer.Deserialize(text, WindowPlacementJson.Default.WindowPlacement);
            return placement is { IsValid: true } ? placement : null;
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return null;
        }
    }

}

/// <summary>The window file's reader and writer, generated at build time (no reflection at start-up).</summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class WindowPlacementJson : JsonSerializerContext;
