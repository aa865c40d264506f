/*
 * Tags each queued host report so that its reader knows how to apply it.
 */
namespace Kestle;

internal enum InputEventKind
{
    TouchBegan,
    TouchMoved,
    TouchEnded,
    TouchCanceled,
    MouseMoved,
    MouseDown,
    MouseUp,
    KeyDown,
    KeyUp,
    ReleaseAll,
    ScreenReport,
}
