using System.Diagnostics;

namespace Kestle;

/// <summary>The machine's monotonic clock, for play in real time.</summary>
public sealed class RealClock : IClock
{
    private readonly long start = Stopwatch.GetTimestamp();
    private double lastFrame;

    public double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;

    public double BeginFrame()
    {
        var now = Now;
        var delta = now - lastFrame;
        lastFrame = now;
        return delta;
    }
}
