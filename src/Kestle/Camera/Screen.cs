namespace Kestle;

/// <summary>
/// The running engine's screen: size in pixels, density and the safe area free of notches and rounded corners.
/// The host sets them (the browser page reports its size through <see cref="InputFeed.ReportScreen"/>); until then
/// the screen is a 1080 x 1920 phone at 440 dpi. Main thread only.
/// </summary>
public static class Screen
{
    private static readonly PerEngine<ScreenState> States = new(static _ => new ScreenState());

    public static int Width => State.Width;

    public static int Height => State.Height;

    /// <summary>Dots per inch of the screen.</summary>
    public static float Dpi => State.Dpi;

    /// <summary>The part of the screen the game may put controls in, in pixels from the lower-left corner.</summary>
    public static Rect SafeArea => State.SafeArea;

    /// <summary>Raised on the main thread after the size, density or safe area changed.</summary>
    public static event Action? Changed
    {
        add => State.Changed += value;
        remove => State.Changed -= value;
    }

    internal static ScreenState State => States.Value;

    /// <summary>Sets the size; the safe area becomes the whole screen unless given.</summary>
    public static void SetSize(int width, int height, float? dpi = null, Rect? safeArea = null) =>
        State.Set(width, height, dpi ?? State.Dpi, safeArea ?? new Rect(0, 0, width, height));

    /// <summary>Sets the safe area, clipped to the screen.</summary>
    public static void SetSafeArea(Rect safeArea) => State.Set(State.Width, State.Height, State.Dpi, safeArea);
}
