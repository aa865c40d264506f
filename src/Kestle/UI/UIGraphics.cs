using System.Numerics;

namespace Kestle;

/// <summary>The graphics of the running engine's canvases: in the order to draw them, and the one under a screen point.</summary>
public static class UIGraphics
{
    private static readonly PerEngine<List<Graphic>> Scratch = new(static _ => []);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every live graphic of every enabled canvas, the
    /// bottom-most first, their elements brought in line with their anchors. The host draws them in this order.
    /// </summary>
    public static void CollectInDrawOrder(List<Graphic> results) => CanvasRegistry.Current.CollectGraphics(results);

    /// <summary>
    /// Changes whenever <see cref="CollectInDrawOrder"/> may give other graphics or another order: a canvas, a graphic
    /// enabled or disabled, a new parent or sibling order. Their places on the screen may change without it.
    /// </summary>
    public static long Version => CanvasRegistry.Current.GraphicsVersion;

    /// <summary>The top-most raycast-target graphic whose rectangle holds the screen point, or null.</summary>
    public static Graphic? Raycast(Vector2 screen)
    {
        var graphics = Scratch.Value;
        CollectInDrawOrder(graphics);
        return Raycast(graphics, screen);
    }

    /// <summary>
    /// The top-most raycast-target graphic of <paramref name="drawOrder"/> (as <see cref="CollectInDrawOrder"/> gave
    /// it) whose rectangle holds the screen point, or null: several points tested against one collection.
    /// </summary>
    public static Graphic? Raycast(List<Graphic> drawOrder, Vector2 screen)
    {
        for (var i = drawOrder.Count - 1; i >= 0; i--)
        {
            var graphic = drawOrder[i];
            if (graphic.RaycastTarget && UIGeometry.Contains(graphic.RectTransform, screen))
                return graphic;
        }
        return null;
    }
}
