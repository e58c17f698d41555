using Harvester.Platform.Storage;

namespace Harvester.Platform.Tests.Storage;

/// <summary>
/// A disk that fails on demand: full (every write of new content fails as ENOSPC does), or a process killed at
/// the n-th file operation (that operation is left half done, nothing after it happens).
/// </summary>
internal sealed class FaultyDisk : StoreDisk
{
    private const int NoSpace = 28;

    public bool Full { get; set; }

    /// <summary>Index of the operation at which the process dies; -1 never.</summary>
    public int KillAt { get; set; } = -1;

    public int Operations { get; private set; }
    public bool Dead { get; private set; }

    internal override void WriteDurably(string path, ReadOnlySpan<byte> content, UnixFileMode? mode = null)
    {
        if (Full) throw new IOException($"No space left on device : '{path}'", NoSpace);
        if (Step())
        {
            File.WriteAllBytes(path, content[..(content.Length / 2)].ToArray()); // torn by the kill
            throw Killed();
        }
        base.WriteDurably(path, content, mode);
    }

    internal override void Copy(string source, string destination)
    {
        if (Step()) throw Killed();
        base.Copy(source, destination);
    }

    internal override void Move(string source, string destination, bool overwrite)
    {
        if (Step()) throw Killed();
        base.Move(source, destination, overwrite);
    }

    internal override void Delete(string path)
    {
        if (Step()) throw Killed();
        base.Delete(path);
    }

    /// <summary>True when this operation is the one the process dies in.</summary>
    private bool Step()
    {
        if (Dead) throw Killed();
        if (Operations++ != KillAt) return false;
        Dead = true;
        return true;
    }

    private static IOException Killed() => new("the process was killed here");
}
