using System.Text.Json;

namespace Harvester.Desktop.Services.Attribution;

/// <summary>Turns an attribution callback's JSON text into a table; anything but a JSON object gives null.</summary>
public static class CallbackDataParser
{
    public static IReadOnlyDictionary<string, object?>? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var table = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var member in root.EnumerateObject()) table[member.Name] = ValueOf(member.Value);
            return table;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // ArgumentException: text with a lone surrogate, which has no UTF-8 form; InvalidOperationException:
            // a member holding an escaped lone surrogate ("\ud800"), valid JSON but no text.
            return null;
        }
    }

    private static object? ValueOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Null => null,
        JsonValueKind.Number => value.TryGetInt64(out long whole) ? (object)whole : value.GetDouble(),
        // Nested objects and lists stay as their JSON text, so nothing in the answer is lost.
        _ => value.GetRawText(),
    };
}
