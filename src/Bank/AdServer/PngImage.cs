/*
 * Builds a PNG in memory from a function that gives each pixel's colour. Encode lays the pixels
 * out as rows, compresses them with zlib and writes the signature and three chunks; WriteChunk
 * frames each chunk and adds a checksum from Crc and its table.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Bank.AdServer;

/// <summary>Encodes 8-bit RGB pixels as a PNG file.</summary>
internal static class PngImage
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <param name="pixel">The colour (0xRRGGBB) of pixel (x, y).</param>
    public static byte[] Encode(int width, int height, Func<int, int, int> pixel)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        // Each row is one filter byte plus three bytes per pixel: 2 by 2 pixels take 2 * (1 + 6) =
        // 14 bytes.
        var raw = new byte[height * (1 + width * 3)];
        var at = 0;
        for (var y = 0; y < height; y++)
        {
            raw[at++] = 0; // no filter
            for (var x = 0; x < width; x++)
            {
                var rgb = pixel(x, y);
                raw[at++] = (byte)(rgb >> 16);
                raw[at++] = (byte)(rgb >> 8);
                raw[at++] = (byte)rgb;
            }
        }
        using var compressed = new MemoryStream();
        // Must be disposed before compressed is read, as that writes the last of the data;
        // leaveOpen keeps the stream usable afterwards.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
            zlib.Write(raw);

        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay 0: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // truecolour
        // IHDR must come first and IEND last.
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", compressed.ToArray());
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data, not the length. Crc leaves out the starting and final
        // inversion so that the two calls can be chained.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (var b in bytes)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Entry n is the result of shifting byte n through eight bits: entry 0 is 0, and 128 reaches 1
    /// after seven shifts, so its entry is 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
