using System.Buffers.Binary;

namespace Kestle;

/// <summary>
/// An image texture. Decoding reads what the stand-in needs of a PNG or JPEG file (its size) and keeps the
/// encoded bytes for whoever draws it; pixels are not expanded.
/// </summary>
public sealed class Texture2D : EngineObject
{
    private byte[] encoded = [];

    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The encoded image the texture was loaded from; empty until <see cref="LoadImage"/> succeeded.</summary>
    public ReadOnlySpan<byte> EncodedData => encoded;

    /// <summary>Whether an image has been loaded into the texture.</summary>
    public bool IsLoaded => encoded.Length > 0;

    /// <summary>
    /// Loads a PNG or JPEG image, resizing the texture to it. False, with the texture unchanged, when the bytes
    /// are not such an image.
    /// </summary>
    public bool LoadImage(ReadOnlySpan<byte> data)
    {
        if (!TryReadPngSize(data, out var width, out var height) && !TryReadJpegSize(data, out width, out height))
            return false;
        Width = width;
        Height = height;
        encoded = data.ToArray();
        return true;
    }

    private static bool TryReadPngSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        width = height = 0;
        // signature, then the IHDR chunk: length, type, width, height
        if (data.Length < 24 || !data.StartsWith(signature) || !data.Slice(12, 4).SequenceEqual("IHDR"u8))
            return false;
        width = BinaryPrimitives.ReadInt32BigEndian(data.Slice(16, 4));
        height = BinaryPrimitives.ReadInt32BigEndian(data.Slice(20, 4));
        return width > 0 && height > 0;
    }

    private static bool TryReadJpegSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length < 4 || data[0] != 0xFF || data[1] != 0xD8)
            return false;
        var position = 2;
        while (position + 4 <= data.Length)
        {
            if (data[position] != 0xFF)
                return false;
            var marker = data[position + 1];
            var length = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(position + 2, 2));
            // start-of-frame markers carry the size; C4, C8 and CC are other segments
            if (marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC))
            {
                if (position + 9 > data.Length)
                    return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(position + 5, 2));
                width = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(position + 7, 2));
                return width > 0 && height > 0;
            }
            if (length < 2)
                return false;
            position += 2 + length;
        }
        return false;
    }
}
