namespace Velmora.Ostrel;

/// <summary>A corner of the screen that the tester panel's unlock stroke passes through.</summary>
public enum ScreenCorner
{
    TopLeft = 0,
    BottomLeft = 1,
    TopRight = 2,
    BottomRight = 3,
    None = 4,
}
