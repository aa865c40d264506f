namespace Kestle;

/// <summary>
/// The source of real time for the frame loop. <see cref="SimulatedClock"/> steps deterministically;
/// <see cref="RealClock"/> reads the machine's monotonic clock.
/// </summary>
public interface IClock
{
    /// <summary>Seconds since the clock was created.</summary>
    double Now { get; }

    /// <summary>Called once at the start of every frame; returns the real seconds since the previous frame.</summary>
    double BeginFrame();
}
