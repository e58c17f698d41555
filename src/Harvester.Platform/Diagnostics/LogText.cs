using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Harvester.Platform.Diagnostics;

/// <summary>
/// Makes a text safe for one line of the log: a line break cannot begin a forged line, an escape sequence cannot
/// drive the terminal, and a NUL or other control byte never reaches the file. Control characters, line and
/// paragraph separators, the bidirectional overrides (which make a line read other than it is) and lone halves
/// of surrogate pairs are written as escapes (<c>\n</c>, <c>\r</c>, <c>\t</c>, <c>\x1b</c>, <c>\u202e</c>), and
/// a backslash as <c>\\</c>, so the original can always be read back. Text with nothing to escape is returned
/// as it is, without a copy.
/// </summary>
public static partial class LogText
{
    /// <summary>Both steps a log line takes: credentials out of addresses, then the escapes.</summary>
    public static string ForLine(string? text) => Escape(RedactCredentials(text));

    /// <summary>
    /// Replaces the user information of every address in <paramref name="text"/> (<c>https://user:secret@host</c>)
    /// with <c>***</c>: a link or a service address set with a password in it must not put the password in the log.
    /// </summary>
    public static string RedactCredentials(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        if (!text.Contains("://", StringComparison.Ordinal)) return text;
        return UserInfo().Replace(text, "${scheme}***@");
    }

    [GeneratedRegex(@"(?<scheme>[A-Za-z][A-Za-z0-9+.\-]*://)[^/?#\s]+@", RegexOptions.CultureInvariant)]
    private static partial Regex UserInfo();

    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        int first = 0;
        while (first < text.Length && !NeedsEscape(text, first)) first += Width(text, first);
        if (first >= text.Length) return text;

        var builder = new StringBuilder(text.Length + 16);
        builder.Append(text, 0, first);
        for (int i = first; i < text.Length;)
        {
            if (!NeedsEscape(text, i))
            {
                int width = Width(text, i);
                builder.Append(text, i, width);
                i += width;
                continue;
            }
            char c = text[i++];
            switch (c)
            {
                case '\\': builder.Append(@"\\"); break;
                case '\n': builder.Append(@"\n"); break;
                case '\r': builder.Append(@"\r"); break;
                case '\t': builder.Append(@"\t"); break;
                default:
                    if (c <= 0xFF) builder.Append(@"\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
                    else builder.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        return builder.ToString();
    }

    /// <summary>Whether a line can go to the log as it stands: no address with credentials to hide, nothing to escape.</summary>
    public static bool IsPlain(ReadOnlySpan<char> text)
    {
        if (text.IndexOf("://".AsSpan(), StringComparison.Ordinal) >= 0) return false;
        for (int i = 0; i < text.Length; i += Width(text, i))
        {
            if (NeedsEscape(text, i)) return false;
        }
        return true;
    }

    private static int Width(ReadOnlySpan<char> text, int i) =>
        char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;

    private static bool NeedsEscape(ReadOnlySpan<char> text, int i)
    {
        char c = text[i];
        if (char.IsSurrogate(c)) return Width(text, i) == 1;
        return NeedsEscape(c);
    }

    private static bool NeedsEscape(char c) =>
        c == '\\'
        || c < ' '
        || (c >= '\x7f' && c <= '\x9f')
        || c == '\u2028' || c == '\u2029'
        || (c >= '\u202a' && c <= '\u202e')
        || (c >= '\u2066' && c <= '\u2069')
        || c == '\u200e' || c == '\u200f' || c == '\u061c';
}
