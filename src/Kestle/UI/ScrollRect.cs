using System.Numerics;

namespace Kestle;

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> behind <see cref="Viewport"/> along the allowed axes, and it
/// glides on after release (inertia, on unscaled time). <see cref="NormalizedPosition"/> is (0, 0) with the
/// content's lower-left corner at the viewport's and (1, 1) with its upper-right corner there.
/// </summary>
/// <remarks>
/// The drag handlers are virtual: a derived view may ignore some drags or replace the event's position before
/// passing it to the base (a view scrolled by the mean of several fingers).
/// </remarks>
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const float StopSpeed = 1f;

    [SerializeField] private RectTransform? content;
    [SerializeField] private RectTransform? viewport;
    [SerializeField] private bool horizontal = true;
    [SerializeField] private bool vertical = true;
    [SerializeField] private ScrollMovement movementType = ScrollMovement.Clamped;
    [SerializeField] private bool inertia = true;
    [SerializeField] private float decelerationRate = 0.135f;

    private Vector2 dragStartPointer;
    private Vector2 dragStartContent;
    private Vector2 velocity;

    /// <summary>Raised with the normalised position whenever the content moves.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform? Content
    {
        get => content;
        set => content = value;
    }

    /// <summary>The visible area; this object's own rectangle when unset.</summary>
    public RectTransform Viewport
    {
        get => viewport ?? UIGeometry.RectTransformOf(GameObject);
        set => viewport = value;
    }

    public bool Horizontal
    {
        get => horizontal;
        set => horizontal = value;
    }

    public bool Vertical
    {
        get => vertical;
        set => vertical = value;
    }

    public ScrollMovement MovementType
    {
        get => movementType;
        set => movementType = value;
    }

    public bool Inertia
    {
        get => inertia;
        set => inertia = value;
    }

    /// <summary>Share of the glide's speed left after one second.</summary>
    public float DecelerationRate
    {
        get => decelerationRate;
        set => decelerationRate = Math.Clamp(value, 0f, 1f);
    }

    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>True between the begin and the end of a drag.</summary>
    public bool IsDragging { get; private set; }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Stops a glide.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null || !IsActiveAndEnabled || !TryPointerInViewport(eventData.Position, out dragStartPointer))
            return;
        dragStartContent = content.AnchoredPosition;
        velocity = Vector2.Zero;
        IsDragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || content == null || !TryPointerInViewport(eventData.Position, out var pointer))
            return;
        var before = content.AnchoredPosition;
        MoveContentTo(dragStartContent + Mask(pointer - dragStartPointer));
        var deltaTime = Time.UnscaledDeltaTime;
        if (deltaTime > 0)
            velocity = Vector2.Lerp(velocity, (content.AnchoredPosition - before) / deltaTime, 0.5f);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    protected override void LateUpdate()
    {
        if (IsDragging || content == null || velocity == Vector2.Zero)
            return;
        var deltaTime = Time.UnscaledDeltaTime;
        if (!inertia)
        {
            velocity = Vector2.Zero;
            return;
        }
        var before = content.AnchoredPosition;
        MoveContentTo(before + velocity * deltaTime);
        // Speed that the clamp swallowed is gone (the content hit its end).
        var moved = content.AnchoredPosition - before;
        velocity = deltaTime > 0 ? moved / deltaTime : Vector2.Zero;
        velocity *= MathF.Pow(decelerationRate, deltaTime);
        if (velocity.Length() < StopSpeed)
            velocity = Vector2.Zero;
    }

    private Vector2 Mask(Vector2 move) => new(horizontal ? move.X : 0f, vertical ? move.Y : 0f);

    private bool TryPointerInViewport(Vector2 screen, out Vector2 local) => UIGeometry.TryScreenPointToLocal(Viewport, screen, out local);

    /// <summary>Puts the content at an anchored position, clamped unless unrestricted, and reports a move.</summary>
    private void MoveContentTo(Vector2 anchored)
    {
        var before = content!.AnchoredPosition;
        if (movementType == ScrollMovement.Clamped)
        {
            content.AnchoredPosition = anchored;
            anchored += ClampOffset();
        }
        content.AnchoredPosition = anchored;
        if (anchored != before)
            OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>How far the content must move to cover the viewport (or sit at its start when smaller).</summary>
    private Vector2 ClampOffset()
    {
        var (view, bounds) = Bounds();
        var offset = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            var viewMin = axis == 0 ? view.X : view.Y;
            var viewMax = axis == 0 ? view.XMax : view.YMax;
            var min = axis == 0 ? bounds.X : bounds.Y;
            var max = axis == 0 ? bounds.XMax : bounds.YMax;
            float shift;
            if (max - min <= viewMax - viewMin)
                shift = axis == 0 ? viewMin - min : viewMax - max; // smaller content rests left or at the top
            else if (min > viewMin)
                shift = viewMin - min;
            else if (max < viewMax)
                shift = viewMax - max;
            else
                shift = 0;
            if (axis == 0)
                offset.X = shift;
            else
                offset.Y = shift;
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (content == null)
            return 0f;
        var (view, bounds) = Bounds();
        var hidden = axis == 0 ? bounds.Width - view.Width : bounds.Height - view.Height;
        if (hidden <= 0)
            return 0f;
        return axis == 0 ? (view.X - bounds.X) / hidden : (view.Y - bounds.Y) / hidden;
    }

    private void SetNormalized(int axis, float normalized)
    {
        if (content == null)
            return;
        var (view, bounds) = Bounds();
        var hidden = axis == 0 ? bounds.Width - view.Width : bounds.Height - view.Height;
        var current = axis == 0 ? view.X - bounds.X : view.Y - bounds.Y;
        var move = current - Math.Clamp(normalized, 0f, 1f) * Math.Max(hidden, 0f);
        var position = content.AnchoredPosition;
        MoveContentTo(axis == 0 ? position + new Vector2(move, 0) : position + new Vector2(0, move));
    }

    /// <summary>The viewport's rectangle and the content's bounds, both in the viewport's space.</summary>
    private (Rect View, Rect Content) Bounds()
    {
        var view = Viewport;
        Span<Vector3> corners = stackalloc Vector3[4];
        content!.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var toView = view.WorldToLocalMatrix;
        for (var i = 0; i < 4; i++)
        {
            var local = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }
        return (view.Rect, Rect.FromMinMax(min, max));
    }
}
