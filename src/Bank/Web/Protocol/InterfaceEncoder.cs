using System.Numerics;
using Kestle;

namespace Bank.Web.Protocol;

/// <summary>
/// Writes the interface part of a frame: every image and text of every enabled canvas in draw order, each as its
/// rectangle's corners on the screen (world-space canvases seen through their camera) with what it shows.
/// Transparent graphics and those behind the camera are left out. Steady frames allocate nothing.
/// </summary>
internal sealed class InterfaceEncoder
{
    /// <summary>Longest text sent, in UTF-8 bytes; longer ones are cut at a whole character.</summary>
    public const int MaxTextBytes = 1024;

    private readonly Looks.LookTable looks;
    private readonly List<Graphic> graphics = [];

    public InterfaceEncoder(Looks.LookTable looks) => this.looks = looks;

    /// <summary>Writes the record count and the records; returns the count.</summary>
    /// <param name="main">The main camera and its projection, for world-space canvases that name no camera of their own.</param>
    public int Write(FrameWriter writer, Camera? main, in CameraProjection mainProjection)
    {
        UIGraphics.CollectInDrawOrder(graphics);
        var countAt = writer.ReserveUInt16();
        var count = 0;
        Span<Vector3> corners = stackalloc Vector3[4];
        for (var i = 0; i < graphics.Count && count < ushort.MaxValue; i++)
        {
            var graphic = graphics[i];
            if (graphic.Color.A <= 0f || graphic is not (Image or Text))
                continue;
            var rect = graphic.RectTransform;
            rect.GetWorldCorners(corners);
            var flags = InterfaceRecordFlags.None;
            var canvas = graphic.Canvas;
            if (canvas != null && canvas.RenderMode == CanvasRenderMode.WorldSpace)
            {
                var camera = canvas.EventCamera;
                if (camera == null)
                    continue;
                var projection = ReferenceEquals(camera, main) ? mainProjection : CameraProjection.Of(camera);
                if (LiesOnGround(corners))
                    flags |= InterfaceRecordFlags.OnGround;
                if (!ToScreen(projection, corners))
                    continue;
                flags |= InterfaceRecordFlags.InWorld;
            }
            if (graphic.GetComponent<Selectable>() is { } widget)
            {
                flags |= InterfaceRecordFlags.Widget;
                if (!widget.IsInteractable())
                    flags |= InterfaceRecordFlags.Disabled;
            }

            var origin = corners[0];
            var across = corners[3] - origin;
            var up = corners[1] - origin;
            writer.WriteByte((byte)(graphic is Image ? InterfaceRecordKind.Image : InterfaceRecordKind.Text));
            writer.WriteByte((byte)flags);
            writer.WriteSingle(origin.X);
            writer.WriteSingle(origin.Y);
            writer.WriteSingle(across.X);
            writer.WriteSingle(across.Y);
            writer.WriteSingle(up.X);
            writer.WriteSingle(up.Y);
            writer.WriteColor(graphic.Color);
            if (graphic is Image image)
                WriteImage(writer, image);
            else
                WriteText(writer, (Text)graphic, rect, new Vector2(up.X, up.Y).Length(), new Vector2(across.X, across.Y).Length());
            count++;
        }
        writer.PatchUInt16(countAt, (ushort)count);
        return count;
    }

    private void WriteImage(FrameWriter writer, Image image)
    {
        var sprite = looks.SpriteLook(image.Sprite);
        writer.WriteUInt16(sprite == Looks.LookTable.None ? ushort.MaxValue : (ushort)sprite);
        writer.WriteByte((byte)image.Type);
        writer.WriteByte((byte)image.FillMethod);
        writer.WriteByte((byte)Math.Clamp(image.FillOrigin, 0, 255));
        writer.WriteByte((byte)((image.FillClockwise ? 1 : 0) | (image.PreserveAspect ? 2 : 0)));
        writer.WriteUInt16((ushort)MathF.Round(image.FillAmount * ushort.MaxValue));
    }

    private static void WriteText(FrameWriter writer, Text text, RectTransform rect, float screenHeight, float screenWidth)
    {
        // Font sizes are in canvas units; the page wants pixels, which the rectangle's size on the screen gives.
        var size = rect.Rect;
        var pixelsPerUnit = size.Height > 0 ? screenHeight / size.Height : size.Width > 0 ? screenWidth / size.Width : 1f;
        writer.WriteSingle(text.FontSize * pixelsPerUnit);
        writer.WriteByte((byte)text.Alignment);
        writer.WriteByte((byte)((text.RichText ? 1 : 0) | (text.HorizontalOverflow == HorizontalWrapMode.Overflow ? 2 : 0)));
        writer.WriteText(text.Characters, MaxTextBytes);
    }

    /// <summary>Whether the rectangle of these world corners faces up or down (within about 25 degrees).</summary>
    private static bool LiesOnGround(ReadOnlySpan<Vector3> corners)
    {
        var normal = Vector3.Cross(corners[1] - corners[0], corners[3] - corners[0]);
        var length = normal.Length();
        return length > 1e-6f && MathF.Abs(normal.Y) > 0.9f * length;
    }

    /// <summary>Projects the corners in place; false when any lies behind the camera.</summary>
    private static bool ToScreen(in CameraProjection projection, Span<Vector3> corners)
    {
        for (var i = 0; i < corners.Length; i++)
        {
            corners[i] = projection.Project(corners[i]);
            if (corners[i].Z <= 0f)
                return false;
        }
        return true;
    }
}
