using System.Globalization;
using System.Text.Json;

namespace Harvester.Game.Services;

/// <summary>The time service's answer: a JSON object whose "dateTime" member is the current Greenwich time as text.</summary>
public sealed record RealTime(string DateTimeText)
{
    public const string DateTimeMember = "dateTime";

    /// <summary>Reads an answer; null when it is not a JSON object with a text member "dateTime".</summary>
    public static RealTime? FromJson(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!root.TryGetProperty(DateTimeMember, out var member) || member.ValueKind != JsonValueKind.String) return null;
            return new RealTime(member.GetString()!);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // ArgumentException: text with a lone surrogate, which has no UTF-8 form; InvalidOperationException:
            // a member holding an escaped lone surrogate ("\ud800"), valid JSON but no text.
            return null;
        }
    }

    /// <summary>
    /// The time as UTC. The text carries no offset (the zone asked for is Greenwich); one that does carry
    /// an offset is converted.
    /// </summary>
    public bool TryGetUtc(out DateTime utc) =>
        DateTime.TryParse(DateTimeText, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc);
}
