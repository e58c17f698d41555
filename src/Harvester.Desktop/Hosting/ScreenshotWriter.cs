using Harvester.Platform.Files;
using Raylib_cs;

namespace Harvester.Desktop.Hosting;

/// <summary>Saves what has been drawn this frame as a PNG file; capture before the frame is shown.</summary>
internal static unsafe class ScreenshotWriter
{
    public static bool TrySave(string path, out string error) => TryEncodeAndWrite(Capture(), path, out error, out _);

    /// <summary>The pixels drawn so far this frame, read back on the window's thread.</summary>
    public static Image Capture()
    {
        // Flush queued 2D drawing so the picture holds everything drawn this frame.
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }

    /// <summary>Encodes a captured picture as PNG and writes it, then frees it; needs no window, so it may run on another thread.
    /// <paramref name="note"/>: what stood at the file's names and was dealt with (a link, a folder), for the log.</summary>
    public static bool TryEncodeAndWrite(Image image, string path, out string error, out string? note)
    {
        error = "";
        note = null;
        byte[] png;
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* extension = ".png"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)extension, &size);
            if (data is null || size <= 0)
            {
                error = "the frame could not be encoded as PNG";
                return false;
            }
            png = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return TryWriteFile(Path.GetFullPath(path), png, out error, out note);
    }

    // Written beside the target and moved over it (never through a link), so a reader never sees half a picture.
    private static bool TryWriteFile(string path, byte[] bytes, out string error, out string? note)
    {
        error = "";
        note = null;
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            note = OwnFile.WriteWhole(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"cannot write the screenshot {path}: {e.Message}";
            return false;
        }
    }
}
