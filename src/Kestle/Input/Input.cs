using System.Numerics;

namespace Kestle;

/// <summary>
/// The person's input in the current frame: fingers, the mouse and keys, as the host reported them through
/// <see cref="Feed"/>. Values change only at the start of a frame, so every behaviour of a frame sees the same input.
/// Main thread only (the feed itself takes reports from any thread).
/// </summary>
public static class Input
{
    private static readonly PerEngine<InputState> States = new(static engine => new InputState(engine));

    /// <summary>The running engine's feed; hand it to the host, which may report from any thread.</summary>
    public static InputFeed Feed => State.Feed;

    /// <summary>Fingers on the screen this frame, including those that ended this frame.</summary>
    public static int TouchCount => State.TouchCount;

    /// <summary>The <paramref name="index"/>-th finger, in the order the fingers touched down.</summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static bool TryGetTouchById(int fingerId, out Touch touch) => State.TryGetTouchById(fingerId, out touch);

    /// <summary>The mouse pointer in screen pixels from the lower-left corner.</summary>
    public static Vector2 MousePosition => State.MousePosition;

    /// <summary>True once the host reported a mouse: a person at a desktop.</summary>
    public static bool MousePresent => State.MousePresent;

    /// <summary>True while the mouse button (0 left, 1 right, 2 middle) is held.</summary>
    public static bool GetMouseButton(int button) => State.GetMouseButton(CheckButton(button));

    /// <summary>True in the frame the mouse button went down.</summary>
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(CheckButton(button));

    /// <summary>True in the frame the mouse button came up.</summary>
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(CheckButton(button));

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(Key key) => State.GetKey(key);

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    /// <summary>True in the frame the key came up.</summary>
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    internal static InputState State => States.Value;

    private static int CheckButton(int button) =>
        button is >= 0 and < InputState.MouseButtonCount
            ? button
            : throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (left), 1 (right) and 2 (middle).");
}
