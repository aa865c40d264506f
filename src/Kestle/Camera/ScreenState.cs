/*
 * Holds the metrics behind Screen and changes them only through Set, which validates, clips and
 * compares the new values before storing them, and then raises Changed once for the whole change.
 */
namespace Kestle;

/// <summary>The screen metrics of one engine; see <see cref="Screen"/>.</summary>
internal sealed class ScreenState
{
    public const int DefaultWidth = 1080;
    public const int DefaultHeight = 1920;
    public const float DefaultDpi = 440f;

    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public float Dpi { get; private set; } = DefaultDpi;
    public Rect SafeArea { get; private set; } = new(0, 0, DefaultWidth, DefaultHeight);

    public event Action? Changed;

    public void Set(int width, int height, float dpi, Rect safeArea)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width} x {height} pixels has no area.");
        // Written as a negation so that NaN, for which every comparison is false, also keeps the
        // current density.
        if (!(dpi > 0))
            dpi = Dpi;
        var clipped = Clip(safeArea, width, height);
        if (width == Width && height == Height && dpi == Dpi && clipped == SafeArea)
            return;
        Width = width;
        Height = height;
        Dpi = dpi;
        SafeArea = clipped;
        Changed?.Invoke();
    }

    private static Rect Clip(Rect area, int width, int height)
    {
        // Clamping the far edge to no less than x keeps the width from going negative: on a 1080
        // wide screen, X 1200 and XMax 1300 give x 1080 and width 0.
        var x = Math.Clamp(area.X, 0, width);
        var y = Math.Clamp(area.Y, 0, height);
        return new Rect(x, y, Math.Clamp(area.XMax, x, width) - x, Math.Clamp(area.YMax, y, height) - y);
    }
}
