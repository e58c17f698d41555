/*
 * Reads the small "name(key=value,...)" syntax with a single forward scan. Parse and ParseList
 * both rely on ParseOne, which advances a shared index past the entry it read, so the caller knows
 * where to continue. Values stay as text until a getter converts them, and callers use AllowOnly
 * to reject keys they don't know. Malformed text raises FormatException in each of these steps.
 */
using System.Globalization;

namespace Harvester.Platform.Input;

/// <summary>
/// One entry of an interactions or composite string: "name" or "name(key=value,key=value)".
/// </summary>
internal sealed class NameAndParameters
{
    private NameAndParameters(string name, Dictionary<string, string> parameters)
    {
        Name = name;
        Parameters = parameters;
    }

    public string Name { get; }

    public IReadOnlyDictionary<string, string> Parameters { get; }

    /// <summary>Parses a comma-separated list; an empty or blank text gives an empty list.</summary>
    public static List<NameAndParameters> ParseList(string text)
    {
        var result = new List<NameAndParameters>();
        int i = 0;
        // Runs of commas and blanks are skipped before each entry, so "a,,b," gives just two
        // entries. ParseOne either consumes at least one character or throws, so the loop ends.
        while (i < text.Length)
        {
            while (i < text.Length && (char.IsWhiteSpace(text[i]) || text[i] == ',')) i++;
            if (i >= text.Length) break;
            result.Add(ParseOne(text, ref i));
        }
        return result;
    }

    public static NameAndParameters Parse(string text)
    {
        int i = 0;
        var one = ParseOne(text, ref i);
        while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
        // A single entry must use up the whole text; "a,b" fails here because the scan stopped at
        // the comma.
        if (i < text.Length) throw new FormatException($"Unexpected '{text[i..]}' after '{one.Name}' in '{text}'.");
        return one;
    }

    private static NameAndParameters ParseOne(string text, ref int i)
    {
        while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
        // For "scale(factor=2), invert" the name runs from 0 to the "(" at 5, the ")" is at 14,
        // and the index ends at 15, on the comma.
        int start = i;
        while (i < text.Length && text[i] != '(' && text[i] != ',') i++;
        string name = text[start..i].Trim();
        if (name.Length == 0) throw new FormatException($"Missing name in '{text}'.");

        // Keys ignore case, so "Min=0,min=1" counts as a duplicate and is rejected below.
        var parameters = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (i < text.Length && text[i] == '(')
        {
            // The first ")" closes the list, so a value can contain neither ")" nor a comma.
            int close = text.IndexOf(')', i);
            if (close < 0) throw new FormatException($"Missing ')' after '{name}(' in '{text}'.");
            // Empty pieces are dropped, which makes "name()" the same as "name".
            foreach (var pair in text[(i + 1)..close].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                int eq = pair.IndexOf('=');
                // Rejects a missing "=", an empty key and an empty value. Only the first "="
                // splits, so "a=b=c" gives the value "b=c".
                if (eq <= 0 || eq == pair.Length - 1)
                    throw new FormatException($"Parameter '{pair}' of '{name}' must look like 'key=value'.");
                string key = pair[..eq].Trim();
                if (!parameters.TryAdd(key, pair[(eq + 1)..].Trim()))
                    throw new FormatException($"Parameter '{key}' of '{name}' is given twice.");
            }
            i = close + 1;
        }
        return new NameAndParameters(name, parameters);
    }

    /// <summary>
    /// The fallback covers only an absent key; a value that is present but unreadable throws
    /// instead.
    /// </summary>
    public float GetFloat(string key, float fallback)
    {
        if (!Parameters.TryGetValue(key, out var text)) return fallback;
        // The invariant culture makes "0.5" read alike on every machine, and the finite check
        // turns away "NaN" and infinities.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)) return value;
        throw new FormatException($"Parameter '{key}' of '{Name}' must be a number; got '{text}'.");
    }

    public int GetInt(string key, int fallback)
    {
        if (!Parameters.TryGetValue(key, out var text)) return fallback;
        // A fraction such as "1.5", or a number outside the int range, fails to parse and reaches
        // the throw.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        throw new FormatException($"Parameter '{key}' of '{Name}' must be a whole number; got '{text}'.");
    }

    /// <summary>Rejects parameters other than the given ones, so a misspelt key is not silently ignored.</summary>
    public void AllowOnly(params string[] keys)
    {
        foreach (var key in Parameters.Keys)
        {
            // Compares without case, as the dictionary does; called with no keys, it rejects any
            // parameter at all.
            if (Array.FindIndex(keys, k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) < 0)
                throw new FormatException($"'{Name}' has no parameter '{key}'" + (keys.Length == 0 ? "." : $"; it takes {string.Join(", ", keys)}."));
        }
    }
}
