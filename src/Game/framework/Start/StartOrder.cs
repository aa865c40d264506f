namespace Brannoc;

/// <summary>
/// The scene's start sequence as execution orders: lower values wake and start first. The screen manager
/// registers the screens at creation; then the installers start (states, saved record, injection, pools,
/// cameras), then the systems that take their screens, and last <see cref="Bootstrap"/>, which injects and
/// starts the first state.
/// </summary>
/// <remarks>
/// <see cref="Bootstrap"/> clears its events and the class-wide sets when it wakes, so components ordered before
/// it must not subscribe to those events or join class-wide sets before their own start. Ordinary components
/// (order 0) wake, enable and start after it.
/// </remarks>
public static class StartOrder
{
    public const int ScreenManager = -500;
    public const int StateInstaller = -400;
    public const int PlayerDataInstaller = -390;
    public const int InjectionsInstaller = -380;
    public const int PoolInstaller = -370;
    public const int CameraInstaller = -360;
    public const int SystemsWithScreens = -200;
    public const int Bootstrap = -100;

    /// <summary>Floor systems that register scene components as they enable: awake before those components.</summary>
    public const int FloorSystems = -50;
}
