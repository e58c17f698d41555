/*
 * Checks a file's PNG signature and first chunk type with test assertions, then takes the size
 * from fixed offsets without decoding any pixels.
 */
using System.Buffers.Binary;

namespace Harvester.Desktop.Tests.Window;

/// <summary>Reads the size of a PNG from its header chunk.</summary>
public static class PngFile
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static (int Width, int Height) ReadSize(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        // The signature (8 bytes) and the IHDR chunk (4 length, 4 type, 13 data, 4 checksum) fill
        // 33 bytes, so every read below stays in range.
        Assert.True(bytes.Length > 33, $"{path} is too short for a PNG ({bytes.Length} bytes)");
        Assert.Equal(Signature, bytes[..8]);
        Assert.Equal("IHDR"u8.ToArray(), bytes[12..16]);
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }
}
