using System.Numerics;

namespace Kestle;

/// <summary>Where user-interface elements are on the screen, and which screen points they contain.</summary>
/// <remarks>Screen coordinates are pixels from the lower-left corner, as <see cref="Input"/> reports them.</remarks>
public static class UIGeometry
{
    /// <summary>The object's <see cref="RectTransform"/>, replacing its plain transform if it has none yet.</summary>
    public static RectTransform RectTransformOf(GameObject gameObject) =>
        gameObject.Transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The top-most canvas above (or on) <paramref name="transform"/>, or null when it is on no canvas.</summary>
    public static Canvas? RootCanvasOf(Transform transform) =>
        transform is RectTransform rect ? rect.RootCanvas : FindRootCanvas(transform);

    /// <summary>The top-most canvas above (or on) <paramref name="transform"/>, looked for up the whole chain.</summary>
    internal static Canvas? FindRootCanvas(Transform transform)
    {
        Canvas? root = null;
        for (var t = transform; t != null; t = t.Parent)
        {
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas != null)
                root = canvas;
        }
        return root;
    }

    /// <summary>The smallest screen rectangle that holds the element's corners.</summary>
    public static Rect ScreenRect(RectTransform rect)
    {
        ResolveChain(rect);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var camera = RootCanvasOf(rect)?.EventCamera;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var point = camera != null ? camera.WorldToScreenPoint(corners[i]) : corners[i];
            var flat = new Vector2(point.X, point.Y);
            min = Vector2.Min(min, flat);
            max = Vector2.Max(max, flat);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// The screen point in the element's own space (pivot at the origin), found where the line of sight through the
    /// point meets the element's plane. False when it runs along the plane.
    /// </summary>
    public static bool TryScreenPointToLocal(RectTransform rect, Vector2 screen, out Vector2 local)
    {
        ResolveChain(rect);
        var camera = RootCanvasOf(rect)?.EventCamera;
        var ray = camera != null ? camera.ScreenPointToRay(screen) : new Ray(new Vector3(screen, -1e6f), Vector3.UnitZ);
        var normal = rect.Forward;
        var facing = Vector3.Dot(ray.Direction, normal);
        // A rect scaled to nothing on some axis (a screen shrunk away) covers no point.
        if (MathF.Abs(facing) < 1e-6f || rect.IsFlattened)
        {
            local = default;
            return false;
        }
        var distance = Vector3.Dot(rect.Position - ray.Origin, normal) / facing;
        var point = rect.InverseTransformPoint(ray.GetPoint(distance));
        local = new Vector2(point.X, point.Y);
        return true;
    }

    /// <summary>True when the screen point lies on the element's rectangle.</summary>
    public static bool Contains(RectTransform rect, Vector2 screen) =>
        TryScreenPointToLocal(rect, screen, out var local) && rect.Rect.Contains(local);

    /// <summary>Brings the element and its ancestors in line with their anchors, top-most first.</summary>
    internal static void ResolveChain(RectTransform rect)
    {
        if (rect.Parent is RectTransform parent)
            ResolveChain(parent);
        rect.Resolve();
    }
}
