using System.Collections.Concurrent;
using System.Numerics;

namespace Kestle;

/// <summary>
/// Where the host reports what the person does: fingers, the mouse, keys and the screen's size. Callable from any
/// thread; reports queue here and take effect at the start of the next frame, on the main thread, in the order given.
/// </summary>
/// <remarks>
/// Positions are screen pixels from the lower-left corner (a browser's client y becomes <c>height - y</c>).
/// A finger that begins and ends (or a key pressed and released) between two frames is still seen down for one
/// frame: a report that would undo a change of the same frame waits for the next frame.
/// </remarks>
public sealed class InputFeed
{
    private readonly ConcurrentQueue<InputEvent> queue = new();

    /// <summary>Reports not yet taken by a frame.</summary>
    public int Pending => queue.Count;

    public void TouchBegan(int fingerId, Vector2 position) => Add(new(InputEventKind.TouchBegan, fingerId, position));

    public void TouchMoved(int fingerId, Vector2 position) => Add(new(InputEventKind.TouchMoved, fingerId, position));

    public void TouchEnded(int fingerId, Vector2 position) => Add(new(InputEventKind.TouchEnded, fingerId, position));

    public void TouchCanceled(int fingerId) => Add(new(InputEventKind.TouchCanceled, fingerId, default));

    public void MouseMoved(Vector2 position) => Add(new(InputEventKind.MouseMoved, 0, position));

    /// <summary>A mouse button went down (0 left, 1 right, 2 middle) at <paramref name="position"/>.</summary>
    public void MouseDown(int button, Vector2 position) => Add(new(InputEventKind.MouseDown, CheckButton(button), position));

    public void MouseUp(int button, Vector2 position) => Add(new(InputEventKind.MouseUp, CheckButton(button), position));

    public void KeyDown(Key key) => Add(new(InputEventKind.KeyDown, 0, default, key));

    public void KeyUp(Key key) => Add(new(InputEventKind.KeyUp, 0, default, key));

    /// <summary>Cancels every finger and releases every key and mouse button (the page lost focus).</summary>
    public void ReleaseAll() => Add(new(InputEventKind.ReleaseAll, 0, default));

    /// <summary>
    /// Reports the screen's size in pixels and its density; <paramref name="safeArea"/> null means the whole screen.
    /// </summary>
    public void ReportScreen(int width, int height, float dpi, Rect? safeArea = null)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width} x {height} pixels has no area.");
        Add(new(InputEventKind.ScreenReport, 0, new Vector2(width, height), Key.None, dpi, safeArea ?? new Rect(0, 0, width, height)));
    }

    internal bool TryTake(out InputEvent next) => queue.TryDequeue(out next);

    private void Add(InputEvent report) => queue.Enqueue(report);

    private static int CheckButton(int button) =>
        button is >= 0 and < InputState.MouseButtonCount
            ? button
            : throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (left), 1 (right) and 2 (middle).");
}
