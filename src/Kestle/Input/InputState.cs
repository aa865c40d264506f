/*
 * Turns queued host reports into a per-frame snapshot of fingers, keys and mouse buttons that the
 * query methods read. FrameUpdate advances the frame number, ages the touches, then sends last
 * frame's held-back reports and the feed's new ones through Apply. TryApply changes the state or
 * refuses a report that comes too soon after another change of its target; refused reports wait in
 * order for the next frame. Down and up queries compare a stored frame number with the current
 * one, so they stay true for one frame without any clearing.
 */
using System.Numerics;

namespace Kestle;

/// <summary>
/// The input of one engine as seen in the current frame. At the start of every frame (a <see cref="FrameStage.FrameStart"/>
/// system) it drops the fingers that ended, marks the rest stationary, and applies the feed's reports in order.
/// </summary>
internal sealed class InputState : IFrameSystem
{
    public const int MouseButtonCount = 3;

    /// <summary>
    /// Works as an array size because the Key values run from 0 without gaps, so each key's number
    /// is a valid index.
    /// </summary>
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly List<TouchSlot> touches = [];
    /// <summary>
    /// Reports refused last frame, in arrival order; they are replayed before anything new from the
    /// feed.
    /// </summary>
    private readonly List<InputEvent> carried = [];
    /// <summary>
    /// Collects this frame's refusals apart from carried, which is being iterated while they are
    /// added.
    /// </summary>
    private readonly List<InputEvent> carriedNext = [];
    private readonly bool[] keyHeld = new bool[KeyCount];
    /// <summary>
    /// Frame number of each key's last change, compared with frame to detect a press or release.
    /// </summary>
    private readonly int[] keyChanged = new int[KeyCount];
    private readonly bool[] mouseHeld = new bool[MouseButtonCount];
    private readonly int[] mouseChanged = new int[MouseButtonCount];
    private int frame;

    public InputState(Engine engine)
    {
        engine.AddFrameSystem(this, FrameStage.FrameStart);
    }

    public InputFeed Feed { get; } = new();

    public int TouchCount => touches.Count;

    public Vector2 MousePosition { get; private set; }

    /// <summary>True once the host reported any mouse activity: a person at a desktop.</summary>
    public bool MousePresent { get; private set; }

    public Touch GetTouch(int index)
    {
        var slot = touches[index];
        return new Touch(slot.FingerId, slot.Phase, slot.Position, slot.Delta);
    }

    public bool TryGetTouchById(int fingerId, out Touch touch)
    {
        var index = IndexOf(fingerId);
        touch = index >= 0 ? GetTouch(index) : default;
        return index >= 0;
    }

    public bool GetKey(Key key) => keyHeld[(int)key];

    /// <summary>
    /// Held plus a stamp of this frame means a press, because Switch allows one change per key and
    /// frame.
    /// </summary>
    public bool GetKeyDown(Key key) => keyHeld[(int)key] && keyChanged[(int)key] == frame;

    public bool GetKeyUp(Key key) => !keyHeld[(int)key] && keyChanged[(int)key] == frame;

    public bool GetMouseButton(int button) => mouseHeld[button];

    public bool GetMouseButtonDown(int button) => mouseHeld[button] && mouseChanged[button] == frame;

    public bool GetMouseButtonUp(int button) => !mouseHeld[button] && mouseChanged[button] == frame;

    public void FrameUpdate()
    {
        frame++;
        // Runs backwards so that RemoveAt shifts only slots already handled; the remaining fingers
        // keep their touch-down order.
        for (var i = touches.Count - 1; i >= 0; i--)
        {
            var slot = touches[i];
            if (slot.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                touches.RemoveAt(i);
                continue;
            }
            slot.Phase = TouchPhase.Stationary;
            slot.Delta = Vector2.Zero;
            slot.ChangedThisFrame = false;
            touches[i] = slot;
        }

        // Older reports go first to keep the order. A key pressed and released before frame 5 goes
        // down in 5; its release is refused, carried, and applied in 6.
        carriedNext.Clear();
        for (var i = 0; i < carried.Count; i++)
            Apply(carried[i]);
        while (Feed.TryTake(out var report))
            Apply(report);
        carried.Clear();
        carried.AddRange(carriedNext);
    }

    private void Apply(in InputEvent report)
    {
        // The waiting check comes first so that a later report can't overtake. After begin and end
        // in one frame, the end waits, and a following move of that finger must wait behind it.
        if (IsWaiting(report.Target) || !TryApply(report))
            carriedNext.Add(report);
    }

    /// <summary>Applies a report, or returns false when it would undo a change of this frame and must wait.</summary>
    private bool TryApply(in InputEvent report)
    {
        switch (report.Kind)
        {
            case InputEventKind.TouchBegan:
                return Began(report.Id, report.Position);
            case InputEventKind.TouchMoved:
                return Moved(report.Id, report.Position);
            case InputEventKind.TouchEnded:
                return Ended(report.Id, report.Position, TouchPhase.Ended);
            case InputEventKind.TouchCanceled:
                // A cancel brings no position, so the finger keeps its last one.
                return Ended(report.Id, null, TouchPhase.Canceled);
            case InputEventKind.MouseMoved:
                MousePosition = report.Position;
                MousePresent = true;
                return true;
            case InputEventKind.MouseDown or InputEventKind.MouseUp:
                if (!Switch(mouseHeld, mouseChanged, report.Id, report.Kind == InputEventKind.MouseDown))
                    return false;
                MousePosition = report.Position;
                MousePresent = true;
                return true;
            case InputEventKind.KeyDown or InputEventKind.KeyUp:
                // Key.None is consumed without effect, so entry 0 is never held.
                return report.Key == Key.None || Switch(keyHeld, keyChanged, (int)report.Key, report.Kind == InputEventKind.KeyDown);
            case InputEventKind.ReleaseAll:
                ReleaseAll();
                return true;
            case InputEventKind.ScreenReport:
                // The screen's width and height travel in the report's Position.
                Screen.State.Set((int)report.Position.X, (int)report.Position.Y, report.Dpi, report.Area);
                return true;
            default:
                return true;
        }
    }

    private bool Began(int fingerId, Vector2 position)
    {
        var index = IndexOf(fingerId);
        // The finger already began or ended this frame; waiting keeps that phase visible until the
        // next one.
        if (index >= 0 && touches[index].ChangedThisFrame)
            return false;
        var slot = new TouchSlot { FingerId = fingerId, Phase = TouchPhase.Began, Position = position, ChangedThisFrame = true };
        if (index >= 0)
            touches[index] = slot; // a begin without an end before it: the host lost the end
        else
            touches.Add(slot);
        return true;
    }

    private bool Moved(int fingerId, Vector2 position)
    {
        var index = IndexOf(fingerId);
        if (index < 0)
            return true;
        var slot = touches[index];
        // A move after the end waits, then finds the slot gone next frame and is dropped.
        if (slot.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            return false;
        // Deltas add up over the frame: moves from x 10 to 14 to 20 give 10. A finger that began
        // this frame stays Began even when it moves.
        slot.Delta += position - slot.Position;
        slot.Position = position;
        if (slot.Phase == TouchPhase.Stationary)
            slot.Phase = TouchPhase.Moved;
        touches[index] = slot;
        return true;
    }

    private bool Ended(int fingerId, Vector2? position, TouchPhase phase)
    {
        var index = IndexOf(fingerId);
        if (index < 0)
            return true;
        var slot = touches[index];
        // Set by a begin but not by a move, so a move and an end can share a frame while a begin
        // and an end can't.
        if (slot.ChangedThisFrame)
            return false;
        if (position is { } at)
        {
            slot.Delta += at - slot.Position;
            slot.Position = at;
        }
        slot.Phase = phase;
        slot.ChangedThisFrame = true;
        touches[index] = slot;
        return true;
    }

    private bool Switch(bool[] held, int[] changed, int index, bool down)
    {
        // Tested before the repeat check, so even a repeat waits a frame when the entry has just
        // changed.
        if (changed[index] == frame)
            return false;
        if (held[index] == down)
            return true; // a repeat or a stray release
        held[index] = down;
        changed[index] = frame;
        return true;
    }

    /// <summary>
    /// Acts at once, without the one-change-per-frame rule: a finger that began this frame turns
    /// straight to Canceled.
    /// </summary>
    private void ReleaseAll()
    {
        for (var i = 0; i < touches.Count; i++)
        {
            var slot = touches[i];
            if (slot.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                continue;
            slot.Phase = TouchPhase.Canceled;
            slot.ChangedThisFrame = true;
            touches[i] = slot;
        }
        for (var key = 0; key < keyHeld.Length; key++)
        {
            // Only held keys are stamped; otherwise every idle key would read as released this
            // frame.
            if (keyHeld[key])
            {
                keyHeld[key] = false;
                keyChanged[key] = frame;
            }
        }
        for (var button = 0; button < mouseHeld.Length; button++)
        {
            if (mouseHeld[button])
            {
                mouseHeld[button] = false;
                mouseChanged[button] = frame;
            }
        }
    }

    /// <summary>True when an earlier report of the same target already waits, so this one must wait behind it.</summary>
    private bool IsWaiting(long target)
    {
        // Mouse moves, screen reports and ReleaseAll have target -1 and don't queue behind others.
        if (target < 0)
            return false;
        for (var i = 0; i < carriedNext.Count; i++)
        {
            if (carriedNext[i].Target == target)
                return true;
        }
        return false;
    }

    private int IndexOf(int fingerId)
    {
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId == fingerId)
                return i;
        }
        return -1;
    }

    /// <summary>
    /// A struct, so reading it from the list gives a copy; changes count only once the slot is
    /// written back.
    /// </summary>
    private struct TouchSlot
    {
        public int FingerId;
        public TouchPhase Phase;
        public Vector2 Position;
        public Vector2 Delta;
        public bool ChangedThisFrame;
    }
}
