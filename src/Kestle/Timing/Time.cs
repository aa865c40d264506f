/*
 * Forwards static reads of the frame times to the EngineTime of Engine.Current and keeps no state
 * of its own. The engine is looked up again on each access, so values follow whichever engine is
 * current then. Setting FixedDeltaTime or TimeScale changes that engine's EngineTime.
 */
namespace Kestle;

/// <summary>The times of the running engine (<see cref="Engine.Current"/>); see <see cref="EngineTime"/>.</summary>
public static class Time
{
    private static EngineTime T => Engine.Current.Time;

    public static float TimeSinceStart => T.TimeSinceStart;
    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledTime => T.UnscaledTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedTime => T.FixedTime;
    public static int FrameCount => T.FrameCount;
    public static float RealtimeSinceStartup => T.RealtimeSinceStartup;
    public static bool InFixedStep => T.InFixedStep;

    public static float FixedDeltaTime
    {
        get => T.FixedDeltaTime;
        set => T.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => T.TimeScale;
        set => T.TimeScale = value;
    }
}
