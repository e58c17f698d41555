namespace Harvester.Platform.Diagnostics;

/// <summary>
/// A file of lines that only grows at its end: the log and the event file. A write that fails (a full
/// disk, a file gone read-only) never throws: the lines wait in a bounded backlog and go out with the next
/// write that succeeds, and a torn piece the failed write left is cut off first. When the file has
/// reached its cap it is moved to the previous file's name (replacing that one) and a new one is begun.
/// Each kind of failure is reported once until writing works again. Not thread-safe: one owner writes.
/// </summary>
public sealed class AppendFile : IDisposable
{
    /// <summary>Bytes of lines kept for a failing file before the oldest waiting ones are given up.</summary>
    public const int MaxBacklogBytes = 1024 * 1024;

    private readonly string previousPath;
    private readonly long capBytes;
    private readonly int maxBacklogBytes;
    private readonly Action<string, bool> report;
    private readonly List<byte> backlog = new();
    private readonly HashSet<string> told = new();
    private FileStream? stream;
    private long length;
    private string? failing;
    private bool rotateFailed;
    private long linesDropped;

    /// <param name="report">
    /// Where problems (true) are told, once per kind, and the return to writing or a link replaced at the name (false); it must not write to this file.
    /// </param>
    public AppendFile(string path, string previousPath, long capBytes, Action<string, bool> report, int maxBacklogBytes = MaxBacklogBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capBytes, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBacklogBytes, 1);
        this.maxBacklogBytes = maxBacklogBytes;
        Path = path;
        this.previousPath = previousPath;
        this.capBytes = capBytes;
        this.report = report;
    }

    public string Path { get; }

    /// <summary>True while the last write failed and lines wait in memory.</summary>
    public bool IsFailing => failing is not null;

    /// <summary>Opens (or makes) the file now, so that a file that cannot be opened is told at once.</summary>
    public bool TryOpen() => EnsureOpen();

    /// <summary>Appends whole lines (each ending in a line feed). False when they wait in memory instead.</summary>
    public bool Append(ReadOnlySpan<byte> lines)
    {
        // What waits goes first, so the lines keep their order.
        if (!TryWriteBacklog() || !EnsureOpen())
        {
            Keep(lines);
            return false;
        }
        RotateIfFull(lines.Length);
        if (TryWrite(lines)) return true;
        Keep(lines);
        return false;
    }

    /// <summary>Pushes what the operating system holds to the disk; a failure is told like a failed write.</summary>
    public bool Flush(bool toDisk)
    {
        if (backlog.Count > 0 && !TryWriteBacklog()) return false;
        if (stream is null) return failing is null;
        try
        {
            stream.Flush(flushToDisk: false);
            // The system's own flush: the runtime's passes over some of its failures.
            if (toDisk) Files.OsFileFlush.Instance.Flush(stream.SafeFileHandle, Path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail("cannot be flushed to the disk", e);
            return false;
        }
    }

    public void Dispose()
    {
        Flush(toDisk: true);
        try { stream?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        stream = null;
        if (backlog.Count > 0) report($"{Name}: {CountLines(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(backlog))} lines could not be written before the end of the run and are missing.", true);
    }

    private string Name => System.IO.Path.GetFileName(Path);

    private bool EnsureOpen()
    {
        if (stream is not null) return true;
        try
        {
            // Never through a link: the lines would land in a file outside the data directory.
            stream = Files.OwnFile.OpenForWriting(Path, out string? found);
            if (found is not null) report(found + ".", false); // dealt with: a finding, not a failure
            length = stream.Seek(0, SeekOrigin.End);
            if (length >= capBytes) RotateIfFull(1);
            else EndTornLine();
            return stream is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            CloseQuietly();
            Fail("cannot be opened", e);
            return false;
        }
    }

    /// <summary>A run killed in the middle of a line leaves it unfinished; the next line must not be glued to it.</summary>
    private void EndTornLine()
    {
        if (length == 0 || !stream!.CanSeek) return;
        stream.Seek(-1, SeekOrigin.End);
        int last = stream.ReadByte();
        stream.Seek(0, SeekOrigin.End);
        if (last == '\n' || last < 0) return;
        stream.WriteByte((byte)'\n');
        length++;
    }

    private void RotateIfFull(int incoming)
    {
        if (length == 0 || length + incoming <= capBytes || rotateFailed) return;
        try
        {
            stream!.Dispose();
            stream = null;
            File.Move(Path, previousPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            rotateFailed = true;
            report($"{Name} could not be moved to {System.IO.Path.GetFileName(previousPath)} ({e.Message}); it keeps growing.", true);
        }
        if (stream is null) EnsureOpen();
    }

    private bool TryWrite(ReadOnlySpan<byte> bytes)
    {
        if (stream is null) return false;
        try
        {
            stream.Write(bytes);
            length += bytes.Length;
            if (failing is not null) Recovered();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            CutBackTo(length);
            Fail("cannot be written", e);
            return false;
        }
    }

    /// <summary>
    /// A failed write may have put part of its lines in the file; they are cut off (or, failing that, ended
    /// by the next open). The file is closed and opened afresh for the next try, so a file that was replaced
    /// or moved meanwhile is found again.
    /// </summary>
    private void CutBackTo(long goodLength)
    {
        try
        {
            if (stream!.Length > goodLength) stream.SetLength(goodLength);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The next open ends the torn line instead.
        }
        CloseQuietly();
    }

    private bool TryWriteBacklog()
    {
        if (backlog.Count == 0) return true;
        if (!EnsureOpen()) return false;
        var waiting = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(backlog);
        RotateIfFull(waiting.Length);
        if (!TryWrite(waiting)) return false;
        backlog.Clear();
        return true;
    }

    private void Keep(ReadOnlySpan<byte> lines)
    {
        if (lines.Length > maxBacklogBytes)
        {
            linesDropped += CountLines(lines);
            return;
        }
        int excess = backlog.Count + lines.Length - maxBacklogBytes;
        if (excess > 0)
        {
            // The newest lines say the most about a failing run; the oldest waiting ones go, whole lines at a time.
            var waiting = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(backlog);
            int end = waiting[(excess - 1)..].IndexOf((byte)'\n');
            int cut = end < 0 ? waiting.Length : excess + end;
            linesDropped += CountLines(waiting[..cut]);
            backlog.RemoveRange(0, cut);
        }
        backlog.AddRange(lines);
    }

    private void Fail(string what, Exception e)
    {
        failing = what;
        if (!told.Add(what)) return;
        report($"{Name} {what} ({e.Message}); its lines wait in memory and are written when it works again.", true);
    }

    private void Recovered()
    {
        failing = null;
        told.Clear();
        long dropped = linesDropped;
        linesDropped = 0;
        string lost = dropped > 0 ? $"; {dropped} lines did not fit in memory and are missing" : "";
        report($"{Name} is written again{lost}.", dropped > 0);
    }

    private void CloseQuietly()
    {
        try { stream?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        stream = null;
    }

    private static long CountLines(ReadOnlySpan<byte> bytes) => bytes.Count((byte)'\n');
}
