/*
 * Decodes one binary frame message into plain records that tests can compare with what they
 * expect. Read moves a little-endian cursor from front to back, and flag bits and counts read
 * earlier decide which fields come next, so the reads must stay in message order. Unexpected
 * leading bytes, an unknown interface kind, unknown text flags or leftover bytes fail the test
 * through an assertion. The resulting DecodedFrame holds the world and interface records in
 * message order, and its Project method maps world points through the decoded rows.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Bank.Tests.Web.Support;

/// <summary>Reads a frame message as docs/browser-protocol.md describes it, independently of the encoder.</summary>
public static class FrameReader
{
    public static DecodedFrame Read(ReadOnlySpan<byte> bytes)
    {
        // Copied to an array because a class such as Cursor cannot hold a span.
        var reader = new Cursor(bytes.ToArray());
        Assert.Equal(1, reader.Byte());
        Assert.Equal(1, reader.Byte());
        var flags = reader.UInt16();
        // Initializer members are evaluated in the order written, so reordering them would change
        // which bytes each one gets.
        var frame = new DecodedFrame { Number = reader.UInt32(), Width = reader.UInt16(), Height = reader.UInt16() };
        // Without bit 1 the message carries no rows or scale: Rows stays null, and bit 2 is not
        // looked at.
        if ((flags & 1) != 0)
        {
            frame.Rows = new Vector4[4];
            for (var i = 0; i < 4; i++)
                frame.Rows[i] = new Vector4(reader.Single(), reader.Single(), reader.Single(), reader.Single());
            frame.PixelsPerUnit = reader.Single();
            frame.Orthographic = (flags & 2) != 0;
        }
        frame.Background = reader.Bytes(4);
        var worldCount = reader.UInt16();
        for (var i = 0; i < worldCount; i++)
        {
            var record = new WorldRecord { Look = reader.UInt16() };
            // The optional parts follow in the order tested below (4, 2, 1, 8), not in order of
            // bit value.
            var recordFlags = reader.Byte();
            record.Position = new Vector3(reader.Single(), reader.Single(), reader.Single());
            // Bit 4 means four signed shorts, x, y, z, w, scaled so that 32767 is 1. Otherwise one
            // short is a turn about Y with 32767 as π, so 16384 is about a quarter turn.
            if ((recordFlags & 4) != 0)
                record.Rotation = new Quaternion(reader.Int16() / 32767f, reader.Int16() / 32767f, reader.Int16() / 32767f, reader.Int16() / 32767f);
            else
                record.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, reader.Int16() * MathF.PI / 32767f);
            if ((recordFlags & 2) != 0)
                record.Size = new Vector3(reader.Single(), reader.Single(), reader.Single());
            if ((recordFlags & 1) != 0)
                record.Tint = reader.Bytes(4);
            if ((recordFlags & 8) != 0)
                record.Sprite = reader.UInt16();
            frame.World.Add(record);
        }
        var interfaceCount = reader.UInt16();
        for (var i = 0; i < interfaceCount; i++)
        {
            var kind = reader.Byte();
            var record = new InterfaceRecord
            {
                IsText = kind == 2,
                Flags = reader.Byte(),
                Origin = new Vector2(reader.Single(), reader.Single()),
                Across = new Vector2(reader.Single(), reader.Single()),
                Up = new Vector2(reader.Single(), reader.Single()),
                Color = reader.Bytes(4),
            };
            if (kind == 1)
            {
                record.Sprite = reader.UInt16();
                record.ImageType = reader.Byte();
                record.FillMethod = reader.Byte();
                record.FillOrigin = reader.Byte();
                record.ImageFlags = reader.Byte();
                // Maps the whole ushort range onto 0 to 1: 65535 gives 1, 32768 about 0.5.
                record.FillAmount = reader.UInt16() / 65535f;
            }
            else
            {
                Assert.Equal(2, kind);
                record.FontSize = reader.Single();
                record.Alignment = reader.Byte();
                var textFlags = reader.Byte();
                record.Rich = (textFlags & 1) != 0;
                record.LinesFinal = (textFlags & 2) != 0;
                Assert.Equal(0, textFlags & ~3);
                // The inner read takes the length first; it counts UTF-8 bytes, not characters, so
                // "é" has length 2.
                record.Text = Encoding.UTF8.GetString(reader.Bytes(reader.UInt16()));
            }
            frame.Interface.Add(record);
        }
        // Catches a message with bytes left over; one that is too short throws earlier, in the
        // cursor.
        Assert.Equal(bytes.Length, reader.Position);
        return frame;
    }

    private sealed class Cursor(byte[] bytes)
    {
        public int Position { get; private set; }

        public byte Byte() => bytes[Position++];

        public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

        public short Int16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

        public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

        public float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public byte[] Bytes(int count) => Take(count).ToArray();

        private ReadOnlySpan<byte> Take(int count)
        {
            // Slicing checks the bounds before Position moves, so a read past the end throws and
            // leaves it unchanged.
            var span = bytes.AsSpan(Position, count);
            Position += count;
            return span;
        }
    }
}

public sealed class DecodedFrame
{
    public uint Number;
    public int Width;
    public int Height;
    public Vector4[]? Rows;
    public float PixelsPerUnit;
    public bool Orthographic;
    public byte[] Background = [];
    public List<WorldRecord> World = [];
    public List<InterfaceRecord> Interface = [];

    /// <summary>The screen point of a world point through the frame's rows, as the page computes it.</summary>
    public Vector2 Project(Vector3 world)
    {
        var p = new Vector4(world, 1);
        // Needs a frame that carried rows. The fourth row gives the perspective divisor: with w =
        // 2, a first-row product of 200 becomes x = 100.
        var w = Vector4.Dot(Rows![3], p);
        return new Vector2(Vector4.Dot(Rows[0], p) / w, Vector4.Dot(Rows[1], p) / w);
    }
}

public sealed class WorldRecord
{
    public int Look;
    public Vector3 Position;
    public Quaternion Rotation;
    /// <summary>
    /// Null when the record's flag for it was unset, which keeps an absent size distinct from a
    /// zero one.
    /// </summary>
    public Vector3? Size;
    public byte[]? Tint;
    public int? Sprite;
}

public sealed class InterfaceRecord
{
    public bool IsText;
    public byte Flags;
    public Vector2 Origin;
    public Vector2 Across;
    public Vector2 Up;
    public byte[] Color = [];
    /// <summary>
    /// From here to FillAmount, values are read only for images; a text record leaves them at zero.
    /// </summary>
    public int Sprite;
    public int ImageType;
    public int FillMethod;
    public int FillOrigin;
    public int ImageFlags;
    public float FillAmount;
    public float FontSize;
    public int Alignment;
    public bool Rich;
    public bool LinesFinal;
    public string Text = "";
}
