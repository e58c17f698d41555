using System.Buffers;

namespace Harvester.Platform.Storage;

/// <summary>
/// One store's file content, written into a buffer that is kept and refilled: a save moment's serialiser writes into
/// it directly, so that a moment costs no fresh array once the buffer has grown to the store's size.
/// </summary>
/// <remarks>Not thread-safe: one owner at a time (see <see cref="ContentPool"/> for how ownership passes).</remarks>
internal sealed class StoreContent : IBufferWriter<byte>
{
    private byte[] bytes;
    private int length;

    internal StoreContent(int capacity = 4096) => bytes = new byte[Math.Max(capacity, 256)];

    /// <summary>The bytes written since the last <see cref="Clear"/>.</summary>
    internal ReadOnlySpan<byte> Span => bytes.AsSpan(0, length);

    /// <inheritdoc cref="Span"/>
    internal ReadOnlyMemory<byte> Memory => bytes.AsMemory(0, length);

    internal int Length => length;

    /// <summary>Set by <see cref="ContentPool"/>: true while the buffer is out of the pool.</summary>
    internal bool Rented { get; set; }

    internal void Clear() => length = 0;

    /// <summary>Becomes a copy of <paramref name="source"/>.</summary>
    internal void CopyFrom(StoreContent source)
    {
        Clear();
        Write(source.Span);
    }

    internal void Write(ReadOnlySpan<byte> source)
    {
        source.CopyTo(GetSpan(source.Length));
        Advance(source.Length);
    }

    public void Advance(int count)
    {
        if ((uint)count > (uint)(bytes.Length - length)) throw new ArgumentOutOfRangeException(nameof(count));
        length += count;
    }

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Reserve(sizeHint);
        return bytes.AsMemory(length);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Reserve(sizeHint);
        return bytes.AsSpan(length);
    }

    private void Reserve(int sizeHint)
    {
        int needed = Math.Max(sizeHint, 1);
        if (bytes.Length - length >= needed) return;
        // Grows rarely (a store that gained entries) and keeps the size for every later moment.
        int size = Math.Max(bytes.Length * 2, length + needed);
        Array.Resize(ref bytes, size);
    }
}
