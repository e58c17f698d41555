namespace Harvester.Tests.Diagnostics;

/// <summary>
/// A file that behaves like one on a full disk: a link to /dev/full, which takes opens and refuses every
/// write with "no space left on device". Pointing the link at a real file again gives the space back.
/// </summary>
internal static class FullDisk
{
    public const string Device = "/dev/full";

    public static bool Available => OperatingSystem.IsLinux() && File.Exists(Device);

    public static void Fill(string path)
    {
        if (File.Exists(path) || IsLink(path)) File.Delete(path);
        File.CreateSymbolicLink(path, Device);
    }

    /// <summary>The file is a plain (empty) file again, as if space had been freed.</summary>
    public static void Free(string path)
    {
        File.Delete(path);
        File.WriteAllBytes(path, []);
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;
}

/// <summary>A test that needs /dev/full to stand for a full disk.</summary>
public sealed class NeedsFullDiskFactAttribute : FactAttribute
{
    public NeedsFullDiskFactAttribute()
    {
        if (!FullDisk.Available) Skip = "Needs /dev/full (Linux) to stand for a full disk.";
    }
}
