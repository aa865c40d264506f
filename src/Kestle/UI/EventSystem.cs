using System.Numerics;

namespace Kestle;

/// <summary>
/// Routes the fingers and the left mouse button to the user interface: each press goes to the top-most raycast
/// target under it (see <see cref="UIGraphics.Raycast"/>) and from there up the hierarchy to the nearest object
/// with a handler. Runs first in every frame's updates; one event system per scene.
/// </summary>
/// <remarks>
/// <para>A press goes to the nearest down handler (or, with none, the nearest click handler); the release goes to
/// the same object, and a click follows when the pointer comes up over the object that took the press. Drags go
/// to the nearest drag handler once the pointer moved <see cref="DragThreshold"/> pixels (at once if a down
/// handler cleared <see cref="PointerEventData.UseDragThreshold"/>); when the drag goes to another object than the
/// press (a list scrolled from one of its buttons), the press is released and no click follows.</para>
/// <para>Each finger is its own pointer. The mouse is routed only while no finger is down.</para>
/// </remarks>
[ExecutionOrder(-10000)]
public sealed class EventSystem : Behaviour
{
    private static readonly PerEngine<List<EventSystem>> Live = new(static _ => []);

    private static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> Drag = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);

    [SerializeField] private float dragThreshold = 10f;

    private readonly List<PointerEventData> pressed = [];
    private readonly Stack<PointerEventData> free = new();

    /// <summary>The first enabled event system, or null.</summary>
    public static EventSystem? Current => Live.Value.Count > 0 ? Live.Value[0] : null;

    /// <summary>Pixels a pointer must move before a drag begins.</summary>
    public float DragThreshold
    {
        get => dragThreshold;
        set => dragThreshold = Math.Max(0f, value);
    }

    /// <summary>True while a pointer that went down on a raycast target is held (the person is using the interface).</summary>
    public bool IsPointerOverUI(int pointerId) => Find(pointerId)?.PressedOn != null;

    /// <summary>Routes this frame's pointers now; the engine calls it first in every frame's updates.</summary>
    public void Process()
    {
        var touches = Input.TouchCount;
        for (var i = 0; i < touches; i++)
        {
            var touch = Input.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Press(touch.FingerId, touch.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Move(touch.FingerId, touch.Position);
                    break;
                default:
                    Release(touch.FingerId, touch.Position, touch.Phase == TouchPhase.Canceled);
                    break;
            }
        }
        if (touches > 0)
            return;
        var mouse = Input.MousePosition;
        if (Input.GetMouseButtonDown(0))
            Press(PointerEventData.MousePointerId, mouse);
        else if (Input.GetMouseButton(0))
            Move(PointerEventData.MousePointerId, mouse);
        else if (Input.GetMouseButtonUp(0))
            Release(PointerEventData.MousePointerId, mouse, canceled: false);
    }

    protected override void OnEnable() => Live.Value.Add(this);

    protected override void OnDisable()
    {
        Live.Value.Remove(this);
        CancelAll();
    }

    protected override void Update() => Process();

    private void Press(int pointerId, Vector2 position)
    {
        if (Find(pointerId) is { } stale)
            Release(pointerId, stale.Position, canceled: true); // the host lost a release
        var data = free.Count > 0 ? free.Pop() : new PointerEventData();
        data.Reset(pointerId, position, Time.UnscaledTime);
        var hit = UIGraphics.Raycast(position)?.GameObject;
        data.PressedOn = hit;
        data.CurrentTarget = hit;
        data.EligibleForClick = true;
        var downTarget = PointerEvents.FindHandler<IPointerDownHandler>(hit);
        PointerEvents.Execute(downTarget, data, Down);
        data.PointerPress = downTarget ?? PointerEvents.FindHandler<IPointerClickHandler>(hit);
        data.PointerDrag = PointerEvents.FindHandler<IDragHandler>(hit);
        pressed.Add(data);
    }

    private void Move(int pointerId, Vector2 position)
    {
        if (Find(pointerId) is not { } data)
            return;
        data.Delta = position - data.Position;
        data.Position = position;
        if (data.PointerDrag != null && !data.Dragging &&
            (!data.UseDragThreshold || Vector2.Distance(position, data.PressPosition) >= dragThreshold))
        {
            data.Dragging = true;
            PointerEvents.Execute(data.PointerDrag, data, BeginDrag);
            if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
            {
                PointerEvents.Execute(data.PointerPress, data, Up);
                data.PointerPress = null;
                data.EligibleForClick = false;
            }
        }
        if (data.Dragging && data.Delta != Vector2.Zero)
            PointerEvents.Execute(data.PointerDrag, data, Drag);
    }

    private void Release(int pointerId, Vector2 position, bool canceled)
    {
        if (Find(pointerId) is not { } data)
            return;
        if (position != data.Position)
            Move(pointerId, position);
        pressed.Remove(data);
        var hit = canceled ? null : UIGraphics.Raycast(position)?.GameObject;
        data.CurrentTarget = hit;
        var press = data.PointerPress;
        PointerEvents.Execute(press, data, Up);
        if (!canceled && press != null && data.EligibleForClick && PointerEvents.FindHandler<IPointerClickHandler>(hit) == press)
            PointerEvents.Execute(press, data, Click);
        if (data.Dragging)
            PointerEvents.Execute(data.PointerDrag, data, EndDrag);
        data.PointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        data.EligibleForClick = false;
        free.Push(data);
    }

    private void CancelAll()
    {
        for (var i = pressed.Count - 1; i >= 0; i--)
        {
            if (i < pressed.Count)
                Release(pressed[i].PointerId, pressed[i].Position, canceled: true);
        }
    }

    private PointerEventData? Find(int pointerId)
    {
        for (var i = 0; i < pressed.Count; i++)
        {
            if (pressed[i].PointerId == pointerId)
                return pressed[i];
        }
        return null;
    }
}
