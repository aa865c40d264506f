using System.Numerics;

namespace Kestle;

/// <summary>
/// An on-screen joystick that appears where a finger touches down within its area (its object's rectangle, which
/// needs a raycast-target graphic) and reports how far the finger pulled from there: <see cref="Horizontal"/> and
/// <see cref="Vertical"/> in -1..1, zero inside <see cref="DeadZone"/>. For a person at a desktop the arrow keys
/// and W, A, S, D push it too; touch and keys add up, kept within the unit circle.
/// </summary>
/// <remarks>
/// The ring (<see cref="Background"/>) shows while a finger is down and hides on release; the handle follows the
/// finger within the ring's radius times <see cref="HandleRange"/>. Only the first finger steers; others are ignored
/// until it lifts.
/// </remarks>
public class FloatingJoystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const int NoPointer = int.MinValue;

    [SerializeField] private RectTransform? background;
    [SerializeField] private RectTransform? handle;
    [SerializeField] private float handleRange = 1f;
    [SerializeField] private float deadZone;
    [SerializeField] private bool keyboardInput = true;

    private readonly List<Image> ringImages = [];
    private Vector2 touchInput;
    private int pointerId = NoPointer;

    /// <summary>The ring that appears under the finger.</summary>
    public RectTransform? Background
    {
        get => background;
        set => background = value;
    }

    /// <summary>The knob inside the ring.</summary>
    public RectTransform? Handle
    {
        get => handle;
        set => handle = value;
    }

    /// <summary>How far the handle may leave the centre, as a share of the ring's radius.</summary>
    public float HandleRange
    {
        get => handleRange;
        set => handleRange = Math.Max(0f, value);
    }

    /// <summary>Pulls shorter than this share of the radius count as none.</summary>
    public float DeadZone
    {
        get => deadZone;
        set => deadZone = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the arrow keys and W, A, S, D steer too.</summary>
    public bool KeyboardInput
    {
        get => keyboardInput;
        set => keyboardInput = value;
    }

    public float Horizontal => Direction.X;

    public float Vertical => Direction.Y;

    /// <summary>The touch pull and the keys together, no longer than 1.</summary>
    public Vector2 Direction
    {
        get
        {
            var combined = touchInput + (keyboardInput ? KeyDirection() : Vector2.Zero);
            var length = combined.Length();
            return length > 1f ? combined / length : combined;
        }
    }

    /// <summary>True while a finger steers the joystick.</summary>
    public bool IsPressed => pointerId != NoPointer;

    /// <summary>Sets the alpha of every image of the ring (the handle's included), keeping their colours.</summary>
    public void SetAlpha(float alpha)
    {
        if (background == null)
            return;
        background.GameObject.GetComponentsInChildren(ringImages, includeInactive: true);
        for (var i = 0; i < ringImages.Count; i++)
            ringImages[i].Alpha = alpha;
    }

    /// <summary>Lets go as if the finger lifted: no input, the handle back in the centre, the ring hidden.</summary>
    public void ResetInput()
    {
        pointerId = NoPointer;
        touchInput = Vector2.Zero;
        if (handle != null)
            handle.AnchoredPosition = Vector2.Zero;
        background?.GameObject.SetActive(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsPressed)
            return;
        pointerId = eventData.PointerId;
        eventData.UseDragThreshold = false;
        if (background != null)
        {
            background.GameObject.SetActive(true);
            var area = UIGeometry.RectTransformOf(GameObject);
            if (UIGeometry.TryScreenPointToLocal(area, eventData.Position, out var local))
            {
                background.Position = area.TransformPoint(new Vector3(local, 0));
                // Put the ring's centre, not its pivot, under the finger.
                background.Position += background.Position - background.TransformPoint(new Vector3(background.Rect.Center, 0));
            }
        }
        OnDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != pointerId || background == null)
            return;
        if (!UIGeometry.TryScreenPointToLocal(background, eventData.Position, out var local))
            return;
        var pull = local - background.Rect.Center;
        var radius = background.Size * 0.5f;
        var input = new Vector2(radius.X > 0 ? pull.X / radius.X : 0f, radius.Y > 0 ? pull.Y / radius.Y : 0f);
        var length = input.Length();
        if (length > 1f)
            input /= length;
        else if (length < deadZone)
            input = Vector2.Zero;
        touchInput = input;
        if (handle != null)
            handle.AnchoredPosition = input * radius * handleRange;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId == pointerId)
            ResetInput();
    }

    protected override void Start()
    {
        if (!IsPressed)
            background?.GameObject.SetActive(false);
    }

    protected override void OnDisable() => ResetInput();

    private static Vector2 KeyDirection()
    {
        var x = (Pressed(Key.ArrowRight, Key.D) ? 1f : 0f) - (Pressed(Key.ArrowLeft, Key.A) ? 1f : 0f);
        var y = (Pressed(Key.ArrowUp, Key.W) ? 1f : 0f) - (Pressed(Key.ArrowDown, Key.S) ? 1f : 0f);
        return new Vector2(x, y);
    }

    private static bool Pressed(Key arrow, Key letter) => Input.GetKey(arrow) || Input.GetKey(letter);
}
