using Harvester.Desktop.Rendering.Output;
using Harvester.Platform.Files;
using Raylib_cs;

namespace Harvester.Desktop.Hosting;

/// <summary>Saves what has been drawn this frame as a PNG file; capture before the frame is shown.</summary>
internal static unsafe class ScreenshotWriter
{
    private const uint GlRgba = 0x1908;
    private const uint GlUnsignedByte = 0x1401;
    private const int BandBytes = 64 * 1024;

    /// <summary>
    /// Saves the frame drawn so far. Where the driver's read-back is at hand the picture goes from the frame buffer to
    /// the file a band of rows at a time, so a screenshot costs some kilobytes, not the picture thrice over.
    /// </summary>
    public static bool TrySave(string path, out string error)
    {
        nint readPixels = GlFunctions.Lookup("glReadPixels");
        if (readPixels == 0) return TryEncodeAndWrite(Capture(), path, out error, out _);
        Rlgl.DrawRenderBatchActive();
        var scale = Raylib.GetWindowScaleDPI();
        int width = (int)(Raylib.GetScreenWidth() * scale.X);
        int height = (int)(Raylib.GetScreenHeight() * scale.Y);
        if (width <= 0 || height <= 0)
        {
            error = "the window has no pixels to save";
            return false;
        }
        return TryWriteFile(Path.GetFullPath(path), stream => WriteBands(stream, width, height,
            (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)readPixels), out error, out _);
    }

    // The frame buffer's rows run bottom up; the picture's top down, and opaque (as the native library's read-back makes them).
    private static void WriteBands(Stream stream, int width, int height, delegate* unmanaged<int, int, int, int, uint, uint, void*, void> readPixels)
    {
        int stride = width * 4;
        int bandRows = Math.Max(1, BandBytes / stride);
        var band = new byte[bandRows * stride];
        using var png = new PngEncoder(stream, width, height);
        for (int top = 0; top < height; top += bandRows)
        {
            int rows = Math.Min(bandRows, height - top);
            fixed (byte* p = band) readPixels(0, height - top - rows, width, rows, GlRgba, GlUnsignedByte, p);
            for (int k = 0; k < rows; k++)
            {
                var row = band.AsSpan((rows - 1 - k) * stride, stride);
                for (int a = 3; a < stride; a += 4) row[a] = 255;
                png.WriteRow(row);
            }
        }
        png.Finish(stream);
    }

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

    private static bool TryWriteFile(string path, byte[] bytes, out string error, out string? note) =>
        TryWriteFile(path, stream => stream.Write(bytes), out error, out note);

    // Written beside the target and moved over it (never through a link), so a reader never sees half a picture.
    private static bool TryWriteFile(string path, Action<Stream> write, out string error, out string? note)
    {
        error = "";
        note = null;
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            note = OwnFile.WriteWhole(path, write);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"cannot write the screenshot {path}: {e.Message}";
            return false;
        }
    }
}
