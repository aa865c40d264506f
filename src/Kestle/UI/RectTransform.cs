using System.Numerics;

namespace Kestle;

/// <summary>
/// The transform of a user-interface element: a rectangle placed in its parent's rectangle by anchors, a pivot,
/// an anchored position and a size delta. Replaces the plain transform (<c>AddComponent&lt;RectTransform&gt;()</c>).
/// </summary>
/// <remarks>
/// <para>The anchors are points of the parent's rectangle (0..1 on each axis). Together they span the anchor
/// rectangle; the element's size is that rectangle's size plus <see cref="SizeDelta"/>, and its pivot sits
/// <see cref="AnchoredPosition"/> away from the point of the anchor rectangle at the pivot's place. So anchors at
/// (0, 1) keep an element at the parent's upper-left corner, and anchors (0, 0)..(1, 1) stretch it with the parent.</para>
/// <para>The anchored position is kept: the element follows its parent's rectangle when that changes, and moving
/// it through the transform's position (a tween, a pointer placed on screen) moves its anchored position along:
/// at once for a world position or a parent change that keeps it, before the UI is routed or drawn for a local
/// one. The local x and y are derived at once for changes made here and in that pass for loads and copies; z,
/// rotation and scale are the transform's own. Sibling order is draw order.</para>
/// </remarks>
public sealed class RectTransform : Transform, IAnchoredTarget
{
    [SerializeField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchoredPosition;
    [SerializeField] private Vector2 sizeDelta = new(100f, 100f);
    [SerializeField] private Vector2 pivot = new(0.5f, 0.5f);

    [NonSerialized] private Vector2 appliedLocal;
    [NonSerialized] private bool applied;
    [NonSerialized] private bool queued;
    // Size and anchor reference as last worked out; cleared for the element and every element below it when a size,
    // anchor or pivot changes or a parent changes (see InvalidateLayout).
    [NonSerialized] private Vector2 knownSize;
    [NonSerialized] private Vector2 knownReference;
    [NonSerialized] private bool sizeKnown;
    [NonSerialized] private bool referenceKnown;
    // The root canvas as last found, and the hierarchy and the count of canvases made it was found under: only a new
    // parent on the way up, a new canvas or the root's own destruction can give another (raycasts ask for every target).
    [NonSerialized] private Canvas? rootCanvas;
    [NonSerialized] private int rootCanvasHierarchy;
    [NonSerialized] private int rootCanvasesMade = -1;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => ChangePlacement(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => ChangePlacement(ref anchorMax, value);
    }

    /// <summary>The pivot's place in the element's own rectangle (0..1); rotation and scale turn about it.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => ChangePlacement(ref pivot, value);
    }

    /// <summary>The pivot's offset from its anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Resolve();
            return anchoredPosition;
        }
        set
        {
            anchoredPosition = value;
            Apply();
        }
    }

    /// <summary>The size beyond the anchor rectangle's; with anchors at one point, the size itself.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (sizeDelta == value)
                return;
            sizeDelta = value;
            InvalidateLayout();
            ResolveChildren();
        }
    }

    /// <summary>The element's size in its own units.</summary>
    public Vector2 Size
    {
        get
        {
            if (!sizeKnown)
            {
                knownSize = ParentSize * (anchorMax - anchorMin) + sizeDelta;
                sizeKnown = true;
            }
            return knownSize;
        }
    }

    /// <summary>The element's rectangle in its own space: the pivot is at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot * size, size);
        }
    }

    /// <summary>Sets the size on both axes whatever the anchors are (the size delta absorbs the anchor span).</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - ParentSize * (anchorMax - anchorMin);

    /// <summary>Sets the size along one axis (0 x, 1 y), keeping the other.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var current = Size;
        SetSize(axis == 0 ? new Vector2(size, current.Y) : new Vector2(current.X, size));
    }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Resolve();
        anchorMin = min;
        anchorMax = max;
        InvalidateLayout();
        Apply();
        ResolveChildren();
    }

    /// <summary>
    /// Writes the four corners in world space into <paramref name="corners"/>: lower-left, upper-left, upper-right,
    /// lower-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners need room for four points.", nameof(corners));
        Resolve();
        var rect = Rect;
        var matrix = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(rect.X, rect.Y, 0), matrix);
        corners[1] = Vector3.Transform(new Vector3(rect.X, rect.YMax, 0), matrix);
        corners[2] = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0), matrix);
        corners[3] = Vector3.Transform(new Vector3(rect.XMax, rect.Y, 0), matrix);
    }

    /// <summary>The point of the parent's space that an anchored position of zero puts the pivot on.</summary>
    internal Vector2 AnchorReference
    {
        get
        {
            if (!referenceKnown)
            {
                knownReference = WorkOutAnchorReference();
                referenceKnown = true;
            }
            return knownReference;
        }
    }

    /// <summary>A parent of this element changed (or the transform above it was replaced): its size and place are worked out again.</summary>
    internal static void ParentChanged(Transform moved)
    {
        if (moved is RectTransform element)
        {
            element.InvalidateLayout();
            return;
        }
        // A plain transform that replaced another: the elements right below it now hang from it.
        for (var i = 0; i < moved.ChildCount; i++)
        {
            if (moved.GetChild(i) is RectTransform child)
                child.InvalidateLayout();
        }
    }

    private Vector2 WorkOutAnchorReference()
    {
        if (Parent is not RectTransform parent)
            return Vector2.Zero;
        var parentRect = parent.Rect;
        var low = parentRect.PointAt(anchorMin);
        var high = parentRect.PointAt(anchorMax);
        return low + (high - low) * pivot;
    }

    /// <summary>Forgets the size and anchor reference of this element and of every element below it, which depend on it.</summary>
    private void InvalidateLayout()
    {
        sizeKnown = false;
        referenceKnown = false;
        for (var i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child)
                child.InvalidateLayout();
        }
    }

    /// <summary>The top-most canvas above (or on) this element, or null (see <see cref="UIGeometry.RootCanvasOf"/>).</summary>
    internal Canvas? RootCanvas
    {
        get
        {
            var hierarchy = HierarchyVersion;
            var made = Canvas.Made;
            if (made == rootCanvasesMade && (rootCanvas is null || !rootCanvas.IsDestroyed) &&
                (hierarchy == rootCanvasHierarchy || !AncestryChangedSince(rootCanvasHierarchy)))
            {
                // A new parent elsewhere leaves this element's chain, and so its root, as it was.
                rootCanvasHierarchy = hierarchy;
                return rootCanvas;
            }
            rootCanvas = UIGeometry.FindRootCanvas(this);
            rootCanvasHierarchy = hierarchy;
            rootCanvasesMade = made;
            return rootCanvas;
        }
    }

    private Vector2 ParentSize => Parent is RectTransform parent ? parent.Size : Vector2.Zero;

    /// <summary>
    /// Brings the local x and y in line with the anchored position. A move made through the plain transform since
    /// the last time is taken over into the anchored position first.
    /// </summary>
    internal void Resolve()
    {
        var local = LocalPosition;
        var current = new Vector2(local.X, local.Y);
        var reference = AnchorReference;
        if (applied && current != appliedLocal)
            anchoredPosition = current - reference;
        var wanted = reference + anchoredPosition;
        if (wanted != current)
            SetLocalPositionQuietly(new Vector3(wanted, local.Z));
        appliedLocal = wanted;
        applied = true;
    }

    /// <summary>Has the running engine's interface pass resolve this element (a load, a copy, a local move, a new parent).</summary>
    internal void QueueResolve()
    {
        if (queued || CanvasRegistry.IfRunning is not { } registry)
            return;
        queued = true;
        registry.Queue(this);
    }

    internal void Dequeued() => queued = false;

    /// <summary>Resolves every element below this one (their parent rectangles may have changed).</summary>
    internal void ResolveChildren()
    {
        for (var i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child)
            {
                child.Resolve();
                child.ResolveChildren();
            }
        }
    }

    /// <summary>
    /// A world placement (a world position set, a parent change that keeps it) becomes the anchored position at
    /// once, so it holds even for an element that was never resolved: a fresh copy's anchored position from its
    /// template would otherwise pull it back at the next pass.
    /// </summary>
    private protected override void PlacedInWorld()
    {
        var local = LocalPosition;
        var current = new Vector2(local.X, local.Y);
        anchoredPosition = current - AnchorReference;
        appliedLocal = current;
        applied = true;
    }

    private void ChangePlacement(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        Resolve();
        field = value;
        InvalidateLayout();
        Apply();
        ResolveChildren();
    }

    private void Apply()
    {
        var local = LocalPosition;
        var wanted = AnchorReference + anchoredPosition;
        if (wanted.X != local.X || wanted.Y != local.Y)
            SetLocalPositionQuietly(new Vector3(wanted, local.Z));
        appliedLocal = wanted;
        applied = true;
    }
}
