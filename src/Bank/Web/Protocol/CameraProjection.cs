using System.Numerics;
using Kestle;

namespace Bank.Web.Protocol;

/// <summary>
/// A camera's mapping of world points to screen pixels as four rows: for a world point p = (x, y, z, 1), the
/// screen point is (Row0·p / Row3·p, Row1·p / Row3·p) in pixels from the lower-left corner, and Row2·p its depth in
/// front of the camera. The same mapping as <see cref="Camera.WorldToScreenPoint"/>, in a form a page applies.
/// </summary>
internal readonly struct CameraProjection
{
    public CameraProjection(Vector4 row0, Vector4 row1, Vector4 row2, Vector4 row3, float near, float far, bool orthographic, float pixelsPerUnit)
    {
        Row0 = row0;
        Row1 = row1;
        Row2 = row2;
        Row3 = row3;
        Near = near;
        Far = far;
        Orthographic = orthographic;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Vector4 Row0 { get; }
    public Vector4 Row1 { get; }
    public Vector4 Row2 { get; }
    public Vector4 Row3 { get; }
    public float Near { get; }
    public float Far { get; }
    public bool Orthographic { get; }

    /// <summary>Screen pixels per world unit: everywhere for an orthographic camera, at depth 1 for a perspective one.</summary>
    public float PixelsPerUnit { get; }

    public static CameraProjection Of(Camera camera)
    {
        var transform = camera.Transform;
        var rotation = transform.Rotation;
        var position = transform.Position;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var pixels = camera.PixelRect;
        var centerX = pixels.X + pixels.Width * 0.5f;
        var centerY = pixels.Y + pixels.Height * 0.5f;
        var depth = Row(forward, position, 0f);

        if (camera.Orthographic)
        {
            var halfHeight = camera.OrthographicSize == 0 ? float.Epsilon : camera.OrthographicSize;
            var scaleX = pixels.Width * 0.5f / (halfHeight * camera.Aspect);
            var scaleY = pixels.Height * 0.5f / halfHeight;
            return new CameraProjection(
                Row(right * scaleX, position, centerX),
                Row(up * scaleY, position, centerY),
                depth,
                new Vector4(0, 0, 0, 1),
                camera.NearClipPlane, camera.FarClipPlane, orthographic: true, scaleY);
        }

        var tangent = MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        var perspectiveX = pixels.Width * 0.5f / (tangent * camera.Aspect);
        var perspectiveY = pixels.Height * 0.5f / tangent;
        return new CameraProjection(
            Row(right * perspectiveX + forward * centerX, position, 0f),
            Row(up * perspectiveY + forward * centerY, position, 0f),
            depth,
            depth,
            camera.NearClipPlane, camera.FarClipPlane, orthographic: false, perspectiveY);
    }

    /// <summary>The screen point of a world point: pixels in x and y, the depth in front of the camera in z.</summary>
    public Vector3 Project(Vector3 world)
    {
        var point = new Vector4(world, 1f);
        var w = Vector4.Dot(Row3, point);
        if (w == 0)
            w = float.Epsilon;
        return new Vector3(Vector4.Dot(Row0, point) / w, Vector4.Dot(Row1, point) / w, Vector4.Dot(Row2, point));
    }

    /// <summary>Screen pixels per world unit at <paramref name="depth"/> in front of the camera.</summary>
    public float PixelsPerUnitAt(float depth) => Orthographic ? PixelsPerUnit : PixelsPerUnit / Math.Max(depth, 1e-4f);

    /// <summary>The row that maps p to axis·(p - origin) + constant.</summary>
    private static Vector4 Row(Vector3 axis, Vector3 origin, float constant) => new(axis, constant - Vector3.Dot(axis, origin));
}
