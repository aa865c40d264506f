using Bank.Web.Looks;
using Kestle;

namespace Bank.Web.Protocol;

/// <summary>
/// Encodes what the running engine shows into one frame message of the browser protocol (docs/browser-protocol.md):
/// the header with the screen and the main camera's projection, the world records, then the interface records.
/// Main thread, between frames. The returned bytes stay valid until the next call; steady frames allocate nothing.
/// </summary>
internal sealed class FrameEncoder
{
    public const byte FrameMessage = 1;

    private readonly FrameWriter writer = new();
    private readonly WorldEncoder world;
    private readonly InterfaceEncoder ui;
    private readonly Color background;

    public FrameEncoder(LookTable looks)
    {
        world = new WorldEncoder(looks);
        ui = new InterfaceEncoder(looks);
        background = looks.Background;
    }

    /// <summary>World records in the last frame.</summary>
    public int WorldCount { get; private set; }

    /// <summary>Interface records in the last frame.</summary>
    public int InterfaceCount { get; private set; }

    public ReadOnlySpan<byte> Encode(Engine engine)
    {
        writer.Reset();
        var camera = Camera.Main;
        var width = Screen.Width;
        var height = Screen.Height;
        writer.WriteByte(FrameMessage);
        writer.WriteByte(BrowserProtocol.Version);
        var flags = camera == null ? FrameFlags.None : FrameFlags.Camera | (camera.Orthographic ? FrameFlags.Orthographic : FrameFlags.None);
        writer.WriteUInt16((ushort)flags);
        writer.WriteUInt32((uint)engine.Time.FrameCount);
        writer.WriteUInt16((ushort)Math.Clamp(width, 0, ushort.MaxValue));
        writer.WriteUInt16((ushort)Math.Clamp(height, 0, ushort.MaxValue));
        var projection = default(CameraProjection);
        if (camera != null)
        {
            projection = CameraProjection.Of(camera);
            WriteRow(projection.Row0);
            WriteRow(projection.Row1);
            WriteRow(projection.Row2);
            WriteRow(projection.Row3);
            writer.WriteSingle(projection.PixelsPerUnit);
            writer.WriteColor(camera.BackgroundColor);
            WorldCount = world.Write(writer, engine.Scenes, projection, width, height);
        }
        else
        {
            writer.WriteColor(background);
            writer.WriteUInt16(0);
            WorldCount = 0;
        }
        InterfaceCount = ui.Write(writer, camera, projection);
        return writer.Written;
    }

    private void WriteRow(System.Numerics.Vector4 row)
    {
        writer.WriteSingle(row.X);
        writer.WriteSingle(row.Y);
        writer.WriteSingle(row.Z);
        writer.WriteSingle(row.W);
    }
}
