using System.Text.Json;

namespace Harvester.Platform.Storage;

/// <summary>
/// The file shape both stores share: {"version": N, "entries": {"key": entry, ...}} (written by
/// <see cref="EnvelopeWriter{T}"/>). Reading checks the
/// shape and the version and hands each entry to the store; duplicate keys make the file unreadable. A store may
/// add members of its own beside "entries" (the protected store's seal); readers ignore members they do not know.
/// </summary>
internal static class StoreEnvelope
{
    /// <summary>Turns one entry into the store's value, or gives the reason it cannot (null problem on success).</summary>
    public delegate bool EntryReader<T>(JsonElement element, out T value, out string problem);

    /// <param name="readMembers">Sees the top-level object of a file whose shape passed, for the store's own members.</param>
    public static bool TryRead<T>(ReadOnlyMemory<byte> content, int formatVersion, EntryReader<T> readEntry, out Dictionary<string, T>? result, out string problem,
        Action<JsonElement>? readMembers = null)
    {
        result = null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(content, StorageText.ReaderOptions);
        }
        catch (JsonException e)
        {
            problem = $"not valid JSON: {e.Message}";
            return false;
        }

        using (document)
        {
            try
            {
                if (!TryReadRoot(document.RootElement, formatVersion, readEntry, out result, out problem)) return false;
                readMembers?.Invoke(document.RootElement);
                return true;
            }
            catch (InvalidOperationException e)
            {
                // The parser checks structure, not text: invalid UTF-8 or a lone surrogate escape inside a string
                // only shows when the string is read.
                result = null;
                problem = $"not valid text: {e.Message}";
                return false;
            }
        }
    }

    private static bool TryReadRoot<T>(JsonElement root, int formatVersion, EntryReader<T> readEntry, out Dictionary<string, T>? result, out string problem)
    {
        result = null;
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = $"wrong shape: the top level is {StorageText.Describe(root.ValueKind)}, not an object";
            return false;
        }
        if (!root.TryGetProperty("version", out var versionElement) || !versionElement.TryGetInt32(out int fileVersion))
        {
            problem = "wrong shape: no \"version\" number";
            return false;
        }
        if (fileVersion != formatVersion)
        {
            problem = $"format version {fileVersion}, this build reads version {formatVersion}";
            return false;
        }
        if (!root.TryGetProperty("entries", out var entriesElement) || entriesElement.ValueKind != JsonValueKind.Object)
        {
            problem = "wrong shape: no \"entries\" object";
            return false;
        }

        var values = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var property in entriesElement.EnumerateObject())
        {
            if (!readEntry(property.Value, out var value, out string entryProblem))
            {
                problem = $"wrong shape: entry \"{property.Name}\" {entryProblem}";
                return false;
            }
            if (!values.TryAdd(property.Name, value))
            {
                problem = $"wrong shape: entry \"{property.Name}\" appears twice";
                return false;
            }
        }
        result = values;
        problem = string.Empty;
        return true;
    }
}
