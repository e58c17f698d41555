using System.Buffers.Binary;
using System.IO.Compression;

namespace Harvester.Desktop.Hosting;

/// <summary>
/// Writes an 8-bit RGBA picture as PNG one row at a time, top row first, straight into a stream: a screenshot
/// never holds the picture's filtered and compressed copies whole. Each row takes the filter that leaves the
/// smallest sum of differences (the usual heuristic).
/// </summary>
internal sealed class PngEncoder : IDisposable
{
    private const int Channels = 4;
    private const int FilterCount = 5;
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    private readonly ChunkStream idat;
    private readonly ZLibStream deflate;
    private readonly int width;
    private readonly int height;
    private readonly byte[] previous;
    private readonly byte[] candidates;
    private int rows;

    public PngEncoder(Stream output, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.width = width;
        this.height = height;
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // truecolour with alpha
        header[10] = header[11] = header[12] = 0; // deflate, adaptive filters, no interlace
        ChunkStream.WriteChunk(output, "IHDR"u8, header);
        previous = new byte[width * Channels];
        candidates = new byte[FilterCount * (1 + width * Channels)];
        idat = new ChunkStream(output);
        deflate = new ZLibStream(idat, CompressionLevel.Optimal, leaveOpen: true);
    }

    /// <summary>Adds the next row: <c>width * 4</c> bytes of red, green, blue and alpha.</summary>
    public void WriteRow(ReadOnlySpan<byte> rgba)
    {
        int stride = width * Channels;
        if (rgba.Length != stride) throw new ArgumentException($"A row holds {stride} bytes, not {rgba.Length}.", nameof(rgba));
        if (rows == height) throw new InvalidOperationException("The picture has all its rows.");
        int best = 0;
        long bestCost = long.MaxValue;
        for (int filter = 0; filter < FilterCount; filter++)
        {
            var line = candidates.AsSpan(filter * (1 + stride), 1 + stride);
            line[0] = (byte)filter;
            long cost = Filter(filter, rgba, previous, line[1..]);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = filter;
            }
        }
        deflate.Write(candidates.AsSpan(best * (1 + stride), 1 + stride));
        rgba.CopyTo(previous);
        rows++;
    }

    /// <summary>Ends the picture; every row must have been written.</summary>
    public void Finish(Stream output)
    {
        if (rows != height) throw new InvalidOperationException($"The picture has {rows} of its {height} rows.");
        deflate.Dispose();
        idat.Flush();
        ChunkStream.WriteChunk(output, "IEND"u8, []);
    }

    public void Dispose() => deflate.Dispose();

    // PNG's filters over one row (a: the byte to the left, b: above, c: above left); returns the sum of the
    // results read as signed bytes, the smaller the better for the compressor.
    private static long Filter(int filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> into)
    {
        long cost = 0;
        for (int i = 0; i < row.Length; i++)
        {
            int x = row[i];
            int a = i >= Channels ? row[i - Channels] : 0;
            int b = above[i];
            int c = i >= Channels ? above[i - Channels] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                _ => Paeth(a, b, c),
            };
            byte value = (byte)(x - predicted);
            into[i] = value;
            cost += Math.Abs((int)(sbyte)value);
        }
        return cost;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    /// <summary>Cuts what is written into IDAT chunks of up to 64 KiB, each with its length and check sum.</summary>
    private sealed class ChunkStream(Stream output) : Stream
    {
        private readonly byte[] buffer = new byte[64 * 1024];
        private int used;

        public static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
        {
            Span<byte> word = stackalloc byte[4];
            BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
            output.Write(word);
            output.Write(type);
            output.Write(data);
            uint crc = Crc32.Update(Crc32.Update(Crc32.Start, type), data);
            BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.End(crc));
            output.Write(word);
        }

        public override void Write(ReadOnlySpan<byte> data)
        {
            while (data.Length > 0)
            {
                int n = Math.Min(data.Length, buffer.Length - used);
                data[..n].CopyTo(buffer.AsSpan(used));
                used += n;
                data = data[n..];
                if (used == buffer.Length) Flush();
            }
        }

        public override void Write(byte[] data, int offset, int count) => Write(data.AsSpan(offset, count));

        public override void Flush()
        {
            if (used == 0) return;
            WriteChunk(output, "IDAT"u8, buffer.AsSpan(0, used));
            used = 0;
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] data, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    /// <summary>The check sum of PNG chunks (the same as zip's and gzip's).</summary>
    private static class Crc32
    {
        public const uint Start = 0xFFFFFFFFu;
        private static readonly uint[] Table = MakeTable();

        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (byte b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }

        public static uint End(uint crc) => crc ^ 0xFFFFFFFFu;

        private static uint[] MakeTable()
        {
            var table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                table[n] = c;
            }
            return table;
        }
    }
}
