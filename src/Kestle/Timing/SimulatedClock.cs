namespace Kestle;

/// <summary>
/// A clock that advances by a fixed delta per frame, so frames are deterministic and as fast as the machine allows.
/// </summary>
public sealed class SimulatedClock : IClock
{
    private double now;
    private double pending;

    public SimulatedClock(double frameDeltaSeconds = 1.0 / 60.0)
    {
        if (!(frameDeltaSeconds > 0))
            throw new ArgumentOutOfRangeException(nameof(frameDeltaSeconds), frameDeltaSeconds, "A frame must last longer than 0 s.");
        FrameDeltaSeconds = frameDeltaSeconds;
    }

    /// <summary>The real seconds every frame lasts; may be changed between frames.</summary>
    public double FrameDeltaSeconds { get; set; }

    public double Now => now;

    /// <summary>Makes the next frame last longer by <paramref name="seconds"/>, as if the machine had stalled.</summary>
    public void Stall(double seconds)
    {
        if (seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A stall cannot be negative.");
        pending += seconds;
    }

    public double BeginFrame()
    {
        var delta = FrameDeltaSeconds + pending;
        pending = 0;
        now += delta;
        return delta;
    }
}
