using System.Buffers.Binary;
using System.Text.Unicode;
using Kestle;

namespace Bank.Web.Protocol;

/// <summary>
/// A little-endian byte buffer that frames are written into. It grows when a frame outgrows it and keeps its size,
/// so writing a steady stream of frames allocates nothing.
/// </summary>
internal sealed class FrameWriter
{
    private byte[] buffer;
    private int length;

    public FrameWriter(int initialCapacity = 16 * 1024) => buffer = new byte[initialCapacity];

    public int Length => length;

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    public void Reset() => length = 0;

    public void WriteByte(byte value) => Take(1)[0] = value;

    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), value);

    public void WriteInt16(short value) => BinaryPrimitives.WriteInt16LittleEndian(Take(2), value);

    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), value);

    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    /// <summary>A colour as four bytes, red first, each channel clamped to 0..1.</summary>
    public void WriteColor(Color color)
    {
        var bytes = Take(4);
        bytes[0] = ColorByte(color.R);
        bytes[1] = ColorByte(color.G);
        bytes[2] = ColorByte(color.B);
        bytes[3] = ColorByte(color.A);
    }

    /// <summary>
    /// A text as its UTF-8 byte count (16 bits) and bytes, cut at a whole character to at most
    /// <paramref name="maxBytes"/> bytes.
    /// </summary>
    public void WriteText(ReadOnlySpan<char> text, int maxBytes)
    {
        var at = length;
        WriteUInt16(0);
        Ensure(maxBytes);
        Utf8.FromUtf16(text, buffer.AsSpan(length, maxBytes), out _, out var written, replaceInvalidSequences: true, isFinalBlock: true);
        length += written;
        PatchUInt16(at, (ushort)written);
    }

    /// <summary>Leaves room for a 16-bit value to patch later; returns where it is.</summary>
    public int ReserveUInt16()
    {
        var at = length;
        WriteUInt16(0);
        return at;
    }

    public void PatchUInt16(int at, ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(at, 2), value);

    private Span<byte> Take(int count)
    {
        Ensure(count);
        var span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }

    private void Ensure(int count)
    {
        if (length + count <= buffer.Length)
            return;
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + count));
    }

    private static byte ColorByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
