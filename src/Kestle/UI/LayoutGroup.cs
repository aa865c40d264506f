using System.Numerics;

namespace Kestle;

/// <summary>
/// Lines up the active child elements of its object in sibling order along one axis (see
/// <see cref="HorizontalLayoutGroup"/> and <see cref="VerticalLayoutGroup"/>), inside <see cref="Padding"/>, with
/// <see cref="Spacing"/> between them, the run placed in the free space by <see cref="ChildAlignment"/>.
/// </summary>
/// <remarks>
/// Children keep their own sizes unless the group controls a size: a controlled size along the line is an equal
/// share of the free length (with <see cref="ChildForceExpandWidth"/>/<see cref="ChildForceExpandHeight"/>), across
/// the line the whole free width. With <see cref="FitContent"/> the group's own length along the line becomes that
/// of its children (a scroll list's content). Children get top-left anchors. The group rebuilds after the late
/// updates of any frame in which its children, their sizes or its own size changed; <see cref="Rebuild"/> does it now.
/// </remarks>
public abstract class LayoutGroup : Behaviour
{
    [SerializeField] private Padding padding;
    [SerializeField] private float spacing;
    [SerializeField] private TextAnchor childAlignment = TextAnchor.UpperLeft;
    [SerializeField] private bool childControlWidth;
    [SerializeField] private bool childControlHeight;
    [SerializeField] private bool childForceExpandWidth;
    [SerializeField] private bool childForceExpandHeight;
    [SerializeField] private bool reverseArrangement;
    [SerializeField] private bool fitContent;

    private readonly List<RectTransform> children = [];
    // What the last build saw: the group's size, then each active child element in sibling order with its size and pivot.
    private readonly List<(RectTransform Child, Vector2 Size, Vector2 Pivot)> builtFrom = [];
    private Vector2 builtSize;
    private bool built;

    public Padding Padding
    {
        get => padding;
        set => Change(ref padding, value);
    }

    public float Spacing
    {
        get => spacing;
        set => Change(ref spacing, value);
    }

    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set => Change(ref childAlignment, value);
    }

    public bool ChildControlWidth
    {
        get => childControlWidth;
        set => Change(ref childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => childControlHeight;
        set => Change(ref childControlHeight, value);
    }

    public bool ChildForceExpandWidth
    {
        get => childForceExpandWidth;
        set => Change(ref childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => childForceExpandHeight;
        set => Change(ref childForceExpandHeight, value);
    }

    /// <summary>Lines the children up from the last sibling to the first.</summary>
    public bool ReverseArrangement
    {
        get => reverseArrangement;
        set => Change(ref reverseArrangement, value);
    }

    /// <summary>Makes the group as long along its axis as its children and padding need.</summary>
    public bool FitContent
    {
        get => fitContent;
        set => Change(ref fitContent, value);
    }

    public RectTransform RectTransform => UIGeometry.RectTransformOf(GameObject);

    /// <summary>0 for a horizontal line, 1 for a vertical one.</summary>
    protected abstract int Axis { get; }

    /// <summary>Lines the children up now.</summary>
    public void Rebuild()
    {
        var self = RectTransform;
        CollectChildren();
        var main = Axis;
        var cross = 1 - main;
        var controlMain = main == 0 ? childControlWidth : childControlHeight;
        var expandMain = main == 0 ? childForceExpandWidth : childForceExpandHeight;
        var controlCross = cross == 0 ? childControlWidth : childControlHeight;
        var gaps = spacing * Math.Max(0, children.Count - 1);

        if (fitContent && !(controlMain && expandMain))
            FitLength(self, main, LengthOfChildren(main) + gaps);

        var size = self.Size;
        var free = new Vector2(size.X - padding.Horizontal, size.Y - padding.Vertical);
        var share = children.Count > 0 ? Math.Max(0f, (Get(free, main) - gaps) / children.Count) : 0f;

        var total = gaps;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var childSize = child.Size;
            if (controlMain && expandMain)
                childSize = With(childSize, main, share);
            if (controlCross)
                childSize = With(childSize, cross, Get(free, cross));
            child.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            child.SetSize(childSize);
            total += Get(childSize, main);
        }

        var along = Leading(main) + (Get(free, main) - total) * AlignmentShare(main);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var childSize = child.Size;
            var across = Leading(cross) + (Get(free, cross) - Get(childSize, cross)) * AlignmentShare(cross);
            var x = main == 0 ? along : across;
            var y = main == 0 ? across : along;
            // (x, y) is the child's upper-left corner measured right and down from the group's upper-left corner.
            child.AnchoredPosition = new Vector2(x + child.Pivot.X * childSize.X, -y - (1 - child.Pivot.Y) * childSize.Y);
            along += Get(childSize, main) + spacing;
        }
        RecordBuiltFrom();
        built = true;
    }

    /// <summary>Rebuilds when the children, their sizes or the group's own size changed since the last build; true when it did.</summary>
    internal bool RebuildIfChanged()
    {
        if (built && SameAsBuilt())
            return false;
        Rebuild();
        return true;
    }

    protected override void OnEnable()
    {
        built = false;
        CanvasRegistry.Current.AddLayout(this);
    }

    protected override void OnDisable() => CanvasRegistry.Current.RemoveLayout(this);

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        built = false;
    }

    private void CollectChildren()
    {
        children.Clear();
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            if (transform.GetChild(i) is RectTransform child && child.GameObject.ActiveInHierarchy)
                children.Add(child);
        }
        if (reverseArrangement)
            children.Reverse();
    }

    private float LengthOfChildren(int axis)
    {
        var length = 0f;
        for (var i = 0; i < children.Count; i++)
            length += Get(children[i].Size, axis);
        return length;
    }

    private void FitLength(RectTransform self, int axis, float childrenLength)
    {
        var length = childrenLength + (axis == 0 ? padding.Horizontal : padding.Vertical);
        self.SetSizeWithCurrentAnchors(axis, length);
    }

    /// <summary>The padding before the first child: left across x, top along y.</summary>
    private float Leading(int axis) => axis == 0 ? padding.Left : padding.Top;

    /// <summary>How much of the free space lies before the children: 0, a half or all of it.</summary>
    private float AlignmentShare(int axis)
    {
        var anchor = (int)childAlignment;
        return axis == 0 ? anchor % 3 * 0.5f : anchor / 3 * 0.5f;
    }

    private void RecordBuiltFrom()
    {
        builtFrom.Clear();
        builtSize = RectTransform.Size;
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (child is RectTransform rect && child.GameObject.ActiveInHierarchy)
                builtFrom.Add((rect, rect.Size, rect.Pivot));
        }
    }

    /// <summary>
    /// Whether the group's size and its active child elements (which, in what order, their sizes and pivots) are as
    /// the last build saw them; sizes compare as <see cref="float.Equals(float)"/> does (zero and negative zero alike).
    /// </summary>
    private bool SameAsBuilt()
    {
        if (!Same(RectTransform.Size, builtSize))
            return false;
        var transform = Transform;
        var seen = 0;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (child is not RectTransform rect || !child.GameObject.ActiveInHierarchy)
                continue;
            if (seen == builtFrom.Count)
                return false;
            var (builtChild, size, pivot) = builtFrom[seen++];
            if (!ReferenceEquals(rect, builtChild) || !Same(rect.Size, size) || !Same(rect.Pivot, pivot))
                return false;
        }
        return seen == builtFrom.Count;
    }

    private static bool Same(Vector2 a, Vector2 b) => a.X.Equals(b.X) && a.Y.Equals(b.Y);

    private static float Get(Vector2 value, int axis) => axis == 0 ? value.X : value.Y;

    private static Vector2 With(Vector2 value, int axis, float component) =>
        axis == 0 ? new Vector2(component, value.Y) : new Vector2(value.X, component);
}
