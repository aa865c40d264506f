namespace Kestle;

/// <summary>Where a canvas lies.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over everything, in screen pixels: the canvas's world space is the screen (x right, y up from the lower-left corner).</summary>
    ScreenSpaceOverlay,

    /// <summary>In the world like any object, seen (and pointed at) through its camera.</summary>
    WorldSpace,
}
