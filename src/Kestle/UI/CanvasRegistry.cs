namespace Kestle;

/// <summary>
/// The enabled canvases of one engine in draw order, and the walk over their elements. After every frame's late
/// updates it brings every element in line with its anchors and rebuilds the layout groups whose children changed,
/// so the interface is settled when it is drawn and when the next frame routes pointers.
/// </summary>
internal sealed class CanvasRegistry : IFrameSystem
{
    private static readonly PerEngine<CanvasRegistry> Registries = new(static engine => new CanvasRegistry(engine));

    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> sorted = [];
    private readonly List<LayoutGroup> layoutScratch = [];
    private readonly List<Graphic> graphicScratch = [];
    private long added;

    private CanvasRegistry(Engine engine) => engine.AddFrameSystem(this, FrameStage.AfterLateUpdate);

    public static CanvasRegistry Current => Registries.Value;

    public long Add(Canvas canvas)
    {
        canvases.Add(canvas);
        return ++added;
    }

    public void Remove(Canvas canvas)
    {
        canvases.Remove(canvas);
    }

    /// <summary>The enabled root canvases, bottom first: world-space ones, then screen-space ones, each by sorting order.</summary>
    public List<Canvas> SortedRoots()
    {
        // Sorting orders may change at any time; an insertion sort of a handful of canvases costs nothing.
        sorted.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsRootCanvas)
                continue;
            var at = sorted.Count;
            while (at > 0 && Below(canvas, sorted[at - 1]))
                at--;
            sorted.Insert(at, canvas);
        }
        return sorted;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the live graphics of every canvas, bottom first, elements resolved.</summary>
    public void CollectGraphics(List<Graphic> results)
    {
        results.Clear();
        var roots = SortedRoots();
        for (var i = 0; i < roots.Count; i++)
            Walk(roots[i].Transform, results, rebuildLayouts: false);
    }

    public void FrameUpdate()
    {
        var roots = SortedRoots();
        for (var i = 0; i < roots.Count; i++)
            Walk(roots[i].Transform, null, rebuildLayouts: true);
    }

    private void Walk(Transform node, List<Graphic>? graphics, bool rebuildLayouts)
    {
        if (!node.GameObject.ActiveInHierarchy)
            return;
        if (node is RectTransform rect)
            rect.Resolve();
        if (rebuildLayouts)
        {
            LayoutsOf(node.GameObject, layoutScratch);
            for (var i = 0; i < layoutScratch.Count; i++)
            {
                if (layoutScratch[i].IsActiveAndEnabled)
                    layoutScratch[i].RebuildIfChanged();
            }
        }
        if (graphics != null)
        {
            GraphicsOf(node.GameObject, graphicScratch);
            for (var i = 0; i < graphicScratch.Count; i++)
            {
                if (graphicScratch[i].IsActiveAndEnabled)
                    graphics.Add(graphicScratch[i]);
            }
        }
        for (var i = 0; i < node.ChildCount; i++)
            Walk(node.GetChild(i), graphics, rebuildLayouts);
    }

    // GetComponents<T> without the generic type test: this walk runs over every interface object every frame.
    private static void LayoutsOf(GameObject go, List<LayoutGroup> results)
    {
        results.Clear();
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup layout && !layout.IsDestroyed)
                results.Add(layout);
        }
    }

    private static void GraphicsOf(GameObject go, List<Graphic> results)
    {
        results.Clear();
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && !graphic.IsDestroyed)
                results.Add(graphic);
        }
    }

    private static bool Below(Canvas canvas, Canvas other)
    {
        var world = canvas.RenderMode == CanvasRenderMode.WorldSpace;
        var otherWorld = other.RenderMode == CanvasRenderMode.WorldSpace;
        if (world != otherWorld)
            return world;
        if (canvas.SortingOrder != other.SortingOrder)
            return canvas.SortingOrder < other.SortingOrder;
        return canvas.Order < other.Order;
    }
}
