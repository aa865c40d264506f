using System.Runtime.CompilerServices;

namespace Kestle;

/// <summary>
/// The enabled canvases and layout groups of one engine, and the elements waiting to be brought in line with their
/// anchors. After every frame's late updates it resolves the elements that were loaded, copied, moved through the
/// plain transform or given a new parent, and rebuilds the enabled layout groups whose children changed, so the
/// interface is settled when it is drawn and when the next frame routes pointers. A frame in which nothing of the
/// interface changed costs a look at each layout group.
/// </summary>
internal sealed class CanvasRegistry : IFrameSystem
{
    /// <summary>Rounds of layout rebuilds in one pass: a group that resizes a nested group makes that one rebuild too.</summary>
    private const int LayoutRounds = 8;

    private static readonly PerEngine<CanvasRegistry> Registries = new(static engine => new CanvasRegistry(engine));

    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> sorted = [];
    private readonly List<LayoutGroup> layouts = [];
    private List<RectTransform> pending = [];
    private List<RectTransform> resolving = [];
    private readonly List<Canvas> fitting = [];
    private long added;
    private bool sortedValid;
    private int sortedHierarchy;
    // The graphics of the last full collection, and what they were collected under: a collection while none of it
    // changed and no element waits to be resolved gives them again without walking the canvases.
    private readonly List<Graphic> collected = [];
    private bool collectedValid;
    private long collectedAt;
    private long graphicsChanges;
    private long version;
    private long versionChanges = -1;
    private int versionHierarchy;
    private int versionSiblings;

    private CanvasRegistry(Engine engine)
    {
        engine.AddFrameSystem(this, FrameStage.AfterLateUpdate);
        // One listener for every canvas: canvases coming and going would otherwise rebuild the event's delegate.
        Screen.Changed += FitAll;
    }

    public static CanvasRegistry Current => Registries.Value;

    /// <summary>The running engine's registry, or null when no engine runs.</summary>
    public static CanvasRegistry? IfRunning => Engine.HasCurrent ? Registries.Value : null;

    /// <summary>
    /// Changes whenever the graphics a collection gives may have changed: a canvas, a graphic coming or going, a new
    /// parent or sibling order anywhere. Their places on the screen may change without it.
    /// </summary>
    public long GraphicsVersion
    {
        get
        {
            var hierarchy = Transform.HierarchyVersion;
            var siblings = Transform.SiblingOrderVersion;
            if (versionChanges != graphicsChanges || versionHierarchy != hierarchy || versionSiblings != siblings)
            {
                version++;
                versionChanges = graphicsChanges;
                versionHierarchy = hierarchy;
                versionSiblings = siblings;
            }
            return version;
        }
    }

    public long Add(Canvas canvas)
    {
        canvases.Add(canvas);
        sortedValid = false;
        graphicsChanges++;
        return ++added;
    }

    public void Remove(Canvas canvas)
    {
        canvases.Remove(canvas);
        sortedValid = false;
        graphicsChanges++;
    }

    /// <summary>A canvas's sorting order or render mode changed: the draw order is worked out again.</summary>
    public void Resort()
    {
        sortedValid = false;
        graphicsChanges++;
    }

    /// <summary>A graphic was enabled or disabled (also by its object's activation, or its destruction).</summary>
    public void GraphicsChanged() => graphicsChanges++;

    public void AddLayout(LayoutGroup layout) => layouts.Add(layout);

    public void RemoveLayout(LayoutGroup layout) => layouts.Remove(layout);

    /// <summary>Resolves <paramref name="element"/> in the next pass.</summary>
    public void Queue(RectTransform element) => pending.Add(element);

    /// <summary>The enabled root canvases, bottom first: world-space ones, then screen-space ones, each by sorting order.</summary>
    public List<Canvas> SortedRoots()
    {
        // Whether a canvas is a root depends on the hierarchy above it: a parent change on the way up from any
        // enabled canvas sorts again. (An enabled canvas's ancestors are all active.)
        var hierarchy = Transform.HierarchyVersion;
        if (sortedValid && (sortedHierarchy == hierarchy || !AnyCanvasAncestryChangedSince(sortedHierarchy)))
        {
            sortedHierarchy = hierarchy;
            return sorted;
        }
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
        sortedValid = true;
        sortedHierarchy = hierarchy;
        return sorted;
    }

    private bool AnyCanvasAncestryChangedSince(int version)
    {
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].Transform.AncestryChangedSince(version))
                return true;
        }
        return false;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the live graphics of every canvas, bottom first, elements resolved.</summary>
    public void CollectGraphics(List<Graphic> results)
    {
        results.Clear();
        // Kept graphics serve only while every element is resolved: a full collection resolves those it passes.
        if (pending.Count == 0 && IsCollectedCurrent())
        {
            results.AddRange(collected);
            return;
        }
        var roots = SortedRoots();
        for (var i = 0; i < roots.Count; i++)
            Collect(roots[i].Transform, results);
        collected.Clear();
        collected.AddRange(results);
        collectedValid = true;
        collectedAt = GraphicsVersion;
    }

    private bool IsCollectedCurrent() => collectedValid && collectedAt == GraphicsVersion;

    public void FrameUpdate()
    {
        ResolvePending();
        for (var round = 0; round < LayoutRounds; round++)
        {
            var rebuilt = false;
            for (var i = 0; i < layouts.Count; i++)
            {
                var layout = layouts[i];
                if (layout.IsActiveAndEnabled && layout.RebuildIfChanged())
                    rebuilt = true;
            }
            if (!rebuilt)
                break;
            // A rebuild may have queued the elements it placed.
            ResolvePending();
        }
    }

    /// <summary>Fits every enabled canvas to the screen, in the order they were enabled.</summary>
    private void FitAll()
    {
        fitting.AddRange(canvases);
        try
        {
            for (var i = 0; i < fitting.Count; i++)
                fitting[i].Fit();
        }
        finally
        {
            fitting.Clear();
        }
    }

    private void ResolvePending()
    {
        while (pending.Count > 0)
        {
            // Resolving one element may queue others; they wait for the next round of this loop.
            (resolving, pending) = (pending, resolving);
            for (var i = 0; i < resolving.Count; i++)
            {
                var element = resolving[i];
                element.Dequeued();
                if (!element.IsDestroyed)
                    element.Resolve();
            }
            resolving.Clear();
        }
    }

    private void Collect(Transform node, List<Graphic> graphics)
    {
        if (!node.GameObject.ActiveInHierarchy)
            return;
        if (node is RectTransform rect)
            rect.Resolve();
        // The live graphics straight from the component list, in its order (no copy of the node's graphics first);
        // a component says whether it is a graphic, which costs less than a type test of every component.
        var components = node.GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsGraphic)
                continue;
            var graphic = Unsafe.As<Graphic>(component);
            if (!graphic.IsDestroyed && graphic.IsActiveAndEnabled)
                graphics.Add(graphic);
        }
        for (var i = 0; i < node.ChildCount; i++)
            Collect(node.GetChild(i), graphics);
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
