using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Harvester.Tests.Fuzzing;

/// <summary>
/// A seeded generator of hostile inputs made from good ones: the same seed always gives the same inputs,
/// so a failure found once is found again. Half of the mutations work on the text (cuts, flips, stray
/// tokens), half on the JSON tree (values of the wrong kind, extreme numbers, missing and repeated members).
/// </summary>
public sealed class Fuzzer(int seed)
{
    private readonly Random random = new(seed);

    private static readonly string[] Tokens =
    [
        "{", "}", "[", "]", "\"", ":", ",", "null", "true", "false", "-", "0", "-0", "1e309", "-1e309", "1e-400",
        "2147483648", "-2147483649", "9223372036854775808", "NaN", "Infinity", "\\u0000", "\\ud800", "\\udc00",
        "\\\"", "//", "/*", "\u00e9", "\u0130", "\ud83c\udf3d", "\u202e", "\t", "\r\n", "_", "__", "0x10", ".5",
    ];

    public int Next(int max) => random.Next(max);

    public bool Chance(int percent) => random.Next(100) < percent;

    public T Pick<T>(IReadOnlyList<T> from) => from[random.Next(from.Count)];

    /// <summary>One mutation (sometimes a few stacked) of a well-formed document.</summary>
    public string Mutate(string document)
    {
        string text = document;
        int rounds = 1 + (Chance(30) ? Next(4) : 0);
        for (int i = 0; i < rounds; i++) text = Chance(50) ? MutateTree(text) : MutateText(text);
        return text;
    }

    public string MutateText(string text)
    {
        if (text.Length == 0) return Pick(Tokens);
        int at = Next(text.Length);
        int span = 1 + Next(Math.Min(40, text.Length - at));
        switch (Next(7))
        {
            case 0: return text[..at];                                             // cut short, as a torn read
            case 1: return text.Remove(at, span);                                  // a piece missing
            case 2: return text.Insert(at, Pick(Tokens));                          // a stray token
            case 3: return text.Insert(at, text.Substring(at, span));              // a piece repeated
            case 4:
                var chars = text.ToCharArray();
                chars[at] = (char)Next(128);                                       // one character changed
                return new string(chars);
            case 5: return new string('[', 1 + Next(200)) + text;                  // deep nesting in front
            default: return text.Insert(at, RandomText(1 + Next(12)));
        }
    }

    public string MutateTree(string text)
    {
        try
        {
            return MutateTreeOrThrow(text);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A member named twice or a lone surrogate: the tree cannot hold such a document, the text can.
            return MutateText(text);
        }
    }

    private string MutateTreeOrThrow(string text)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException)
        {
            return MutateText(text);
        }
        if (root is null) return Text(RandomValue(0));

        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var target = Pick(nodes);
        var parent = target.Parent;
        switch (Next(5))
        {
            case 0 when parent is JsonObject o:
                o.Remove(Name(target));                                            // a member missing
                break;
            case 1 when parent is JsonArray a:
                a.Insert(a.IndexOf(target), target.DeepClone());                   // an entry repeated
                break;
            case 2 when target is JsonObject obj:
                obj[Chance(50) && obj.Count > 0 ? obj.ElementAt(Next(obj.Count)).Key + "x" : RandomText(1 + Next(8))] = RandomValue(0);
                break;
            default:
                var replacement = RandomValue(0);
                if (parent is JsonObject po) po[Name(target)] = replacement;
                else if (parent is JsonArray pa) pa[pa.IndexOf(target)] = replacement;
                else return Text(replacement);
                break;
        }
        return Text(root);
    }

    private static string Text(JsonNode? node) => node?.ToJsonString() ?? "null";

    /// <summary>Text of any kind: controls, quotes, lone surrogates, "_" runs, long runs.</summary>
    public string RandomText(int length)
    {
        var b = new StringBuilder(length);
        for (int i = 0; i < length; i++)
        {
            b.Append(Next(10) switch
            {
                0 => (char)Next(32),
                1 => '_',
                2 => (char)(0xD800 + Next(0x800)),
                3 => "\"\\/"[Next(3)],
                4 => (char)(0x80 + Next(0x2000)),
                _ => (char)('a' + Next(26)),
            });
        }
        return b.ToString();
    }

    public JsonNode? RandomValue(int depth)
    {
        switch (Next(depth > 3 ? 7 : 9))
        {
            case 0: return null;
            case 1: return JsonValue.Create(Chance(50));
            case 2: return JsonValue.Create(Pick(new[] { 0, -1, 1, -3, 250, 999_999, int.MaxValue, int.MinValue }));
            case 3: return JsonValue.Create(Pick(new[] { 0.5, -0.0, 1e39, -1e39, 1e-320, double.MaxValue, 3.4e38 }));
            case 4: return JsonValue.Create(RandomText(Next(20)));
            case 5: return JsonValue.Create(new string('x', 10_000 + Next(100_000)));
            case 6: return JsonValue.Create(Pick(new[] { "", "0", "2026-12-01T12:34:56", "00000000-0000-0000-0000-000000000000", "<Keyboard>/w", "2DVector" }));
            case 7:
                var array = new JsonArray();
                for (int i = Next(4); i > 0; i--) array.Add(RandomValue(depth + 1));
                return array;
            default:
                var obj = new JsonObject();
                for (int i = Next(4); i > 0; i--) obj[RandomText(1 + Next(6))] = RandomValue(depth + 1);
                return obj;
        }
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o) foreach (var (_, v) in o) { if (v is not null) Collect(v, into); }
        else if (node is JsonArray a) foreach (var v in a) { if (v is not null) Collect(v, into); }
    }

    private static string Name(JsonNode node) => node.GetPropertyName();
}
