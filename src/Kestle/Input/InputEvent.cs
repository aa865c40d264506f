using System.Numerics;

namespace Kestle;

/// <summary>One queued report of the host: a finger, the mouse, a key or the screen's size.</summary>
internal readonly record struct InputEvent(InputEventKind Kind, int Id, Vector2 Position, Key Key = Key.None, float Dpi = 0f, Rect Area = default)
{
    /// <summary>What the event is about (a finger, a mouse button, a key), so that events of one target keep their order.</summary>
    public long Target => Kind switch
    {
        InputEventKind.TouchBegan or InputEventKind.TouchMoved or InputEventKind.TouchEnded or InputEventKind.TouchCanceled => Id,
        InputEventKind.MouseDown or InputEventKind.MouseUp => (1L << 32) | (uint)Id,
        InputEventKind.KeyDown or InputEventKind.KeyUp => (2L << 32) | (uint)Key,
        _ => -1L,
    };
}
