using System.Runtime.CompilerServices;

namespace Harvester.Platform.Diagnostics;

/// <summary>Characters a caller formats its log lines into, reused line after line; it grows only for a longer line than any before.</summary>
public sealed class LineBuffer
{
    internal char[] Chars = new char[256];

    internal void Grow(int atLeast) => Array.Resize(ref Chars, Math.Max(atLeast, Chars.Length * 2));
}

/// <summary>
/// An interpolated log line written into a <see cref="LineBuffer"/> instead of a new string: numbers and names
/// are formatted as a string's interpolation formats them (the current culture). Enums box: pass their names.
/// </summary>
[InterpolatedStringHandler]
public ref struct LineText
{
    private readonly LineBuffer buffer;
    private int length;

    public LineText(int literalLength, int formattedCount, LineBuffer buffer)
    {
        this.buffer = buffer;
        length = 0;
        int room = literalLength + formattedCount * 12;
        if (buffer.Chars.Length < room) buffer.Grow(room);
    }

    public void AppendLiteral(string text) => AppendFormatted(text);

    public void AppendFormatted(string? text)
    {
        if (text is null) return;
        if (buffer.Chars.Length < length + text.Length) buffer.Grow(length + text.Length);
        text.CopyTo(buffer.Chars.AsSpan(length));
        length += text.Length;
    }

    public void AppendFormatted<T>(T value, string? format = null) where T : struct, ISpanFormattable
    {
        int written;
        while (!value.TryFormat(buffer.Chars.AsSpan(length), out written, format, null)) buffer.Grow(buffer.Chars.Length * 2);
        length += written;
    }

    /// <summary>The line as written.</summary>
    public readonly ReadOnlySpan<char> Text => buffer.Chars.AsSpan(0, length);
}

/// <summary>Log lines formatted into a caller's <see cref="LineBuffer"/>: a log that keeps characters (the file log) makes no string for them.</summary>
public static class LineLogging
{
    public static void Info(this ILog log, LineBuffer buffer, [InterpolatedStringHandlerArgument(nameof(buffer))] ref LineText line) => log.Info(line.Text);

    public static void Warning(this ILog log, LineBuffer buffer, [InterpolatedStringHandlerArgument(nameof(buffer))] ref LineText line) => log.Warning(line.Text);
}
