using System.Text;

namespace Harvester.Platform.Tests.Storage;

/// <summary>
/// Seeded damage to a saved file's bytes: the ways files go bad on disks and under editors (torn ends, flipped
/// bits, lost or doubled chunks, numbers out of range, odd JSON, bad UTF-8, escaped lone surrogates), applied one
/// to three at a time. The same seed always gives the same file.
/// </summary>
internal sealed class SaveFileMutator(int seed)
{
    private static readonly string[] Tokens =
    [
        "0", "-1", "2147483647", "2147483648", "-2147483649", "1e39", "-1e39", "1e-50", "3.4028235E+38", "NaN", "\"NaN\"",
        "\"Infinity\"", "\"-Infinity\"", "null", "true", "false", "\"\"", "\"\\uD800\"", "\"\\uDC00x\"", "\"\\u0000\"",
        "[]", "{}", "[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]", "{\"type\":\"int\",\"value\":1}",
        "{\"type\":\"float\",\"value\":1e39}", "{\"value\":\"AAAAAAAAAAAAAAAA\",\"tag\":\"AAAA\"}", "\"" + new string('x', 5000) + "\"",
        "{\"\\uD800\":{\"type\":\"int\",\"value\":1}}", "12345678901234567890", "-0", "0.1", "\"version\"", "2",
    ];

    private readonly Random random = new(seed);

    public int Next(int max) => random.Next(max);

    public byte[] Mutate(byte[] content)
    {
        int count = 1 + random.Next(3);
        for (int i = 0; i < count; i++) content = MutateOnce(content);
        return content;
    }

    private byte[] MutateOnce(byte[] content)
    {
        var list = new List<byte>(content);
        switch (random.Next(11))
        {
            case 0: // torn at a random point
                return content[..random.Next(content.Length + 1)];
            case 1: // one flipped bit
                if (list.Count > 0) list[random.Next(list.Count)] ^= (byte)(1 << random.Next(8));
                break;
            case 2: // random bytes over a span
                for (int i = 0, at = random.Next(list.Count + 1); i < 1 + random.Next(8) && at + i < list.Count; i++) list[at + i] = (byte)random.Next(256);
                break;
            case 3: // a chunk lost
                if (list.Count > 0)
                {
                    int at = random.Next(list.Count);
                    list.RemoveRange(at, Math.Min(list.Count - at, 1 + random.Next(40)));
                }
                break;
            case 4: // a chunk doubled
                if (list.Count > 0)
                {
                    int at = random.Next(list.Count);
                    var chunk = list.GetRange(at, Math.Min(list.Count - at, 1 + random.Next(60)));
                    list.InsertRange(random.Next(list.Count + 1), chunk);
                }
                break;
            case 5: // a JSON value replaced by an odd one
                return ReplaceValue(content);
            case 6: // invalid UTF-8 or a byte-order mark
                list.InsertRange(random.Next(list.Count + 1), random.Next(2) == 0 ? [0xEF, 0xBB, 0xBF] : [0xC3, 0x28, 0xFF]);
                break;
            case 7: // empty
                return [];
            case 8: // whitespace and control characters
                list.Insert(random.Next(list.Count + 1), (byte)" \t\r\n\0\u0001"[random.Next(6)]);
                break;
            case 9: // the file of another store, or plain text
                return Encoding.UTF8.GetBytes(random.Next(2) == 0 ? "{\"version\":1,\"entries\":{}}" : "not a save file\n");
            default: // a key renamed to another case or doubled
                return RenameKey(content);
        }
        return list.ToArray();
    }

    private byte[] ReplaceValue(byte[] content)
    {
        string text = Encoding.UTF8.GetString(content);
        var colons = new List<int>();
        for (int i = 0; i < text.Length; i++) if (text[i] == ':') colons.Add(i);
        if (colons.Count == 0) return Encoding.UTF8.GetBytes(Tokens[random.Next(Tokens.Length)]);
        int start = colons[random.Next(colons.Count)] + 1;
        int end = start;
        int depth = 0;
        bool inString = false;
        for (; end < text.Length; end++)
        {
            char c = text[end];
            if (inString) { if (c == '\\') end++; else if (c == '"') inString = false; continue; }
            if (c == '"') inString = true;
            else if (c is '{' or '[') depth++;
            else if (c is '}' or ']') { if (depth == 0) break; depth--; }
            else if (c == ',' && depth == 0) break;
        }
        return Encoding.UTF8.GetBytes(text[..start] + Tokens[random.Next(Tokens.Length)] + text[Math.Min(end, text.Length)..]);
    }

    private byte[] RenameKey(byte[] content)
    {
        string text = Encoding.UTF8.GetString(content);
        string[] keys = ["Coin", "Sound", "TimesStarted", "version", "entries", "value", "tag", "type"];
        string key = keys[random.Next(keys.Length)];
        int at = text.IndexOf("\"" + key + "\"", StringComparison.Ordinal);
        if (at < 0) return content;
        string replacement = random.Next(2) == 0 ? key.ToLowerInvariant() : key + "\":1,\"" + key;
        return Encoding.UTF8.GetBytes(text[..(at + 1)] + replacement + text[(at + 1 + key.Length)..]);
    }
}
