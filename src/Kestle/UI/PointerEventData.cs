using System.Numerics;

namespace Kestle;

/// <summary>
/// One pointer (a finger, or the left mouse button) as the event system routes it: where it is, where it went
/// down, and which objects took its press and its drag. Reused for a later press once released, so keep no
/// reference to it beyond the call it came with.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The pointer id of the left mouse button; fingers use their finger ids (0 and up).</summary>
    public const int MousePointerId = -1;

    internal PointerEventData()
    {
    }

    public int PointerId { get; private set; }

    /// <summary>Screen pixels from the lower-left corner. Drag handlers may replace it before passing the event on.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Game seconds (unscaled) at which the pointer went down.</summary>
    public float PressTime { get; internal set; }

    /// <summary>The object the pointer went down on (its top-most raycast target), or null.</summary>
    public GameObject? PressedOn { get; internal set; }

    /// <summary>The object under the pointer at the latest raycast (press or release), or null.</summary>
    public GameObject? CurrentTarget { get; internal set; }

    /// <summary>The object that took the press (a down or click handler), or null; cleared when a drag takes over.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that receives this pointer's drag events, or null.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>True while a release on the pressed object still counts as a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>
    /// Whether the drag begins only once the pointer moved the event system's drag threshold; a down handler
    /// may clear it to get drag events from the first movement (a joystick).
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;

    internal void Reset(int pointerId, Vector2 position, float time)
    {
        PointerId = pointerId;
        Position = position;
        PressPosition = position;
        Delta = Vector2.Zero;
        PressTime = time;
        PressedOn = null;
        CurrentTarget = null;
        PointerPress = null;
        PointerDrag = null;
        Dragging = false;
        EligibleForClick = false;
        UseDragThreshold = true;
    }

    public override string ToString() => $"Pointer {PointerId} at {Position}";
}
