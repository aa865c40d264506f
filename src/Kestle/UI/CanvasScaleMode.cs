namespace Kestle;

/// <summary>How a <see cref="CanvasScaler"/> sizes a screen-space canvas.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize,

    /// <summary>The canvas is scaled so that the reference resolution fills the screen, matched by width, height or between.</summary>
    ScaleWithScreenSize,
}
