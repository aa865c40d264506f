namespace Kestle;

/// <summary>
/// The times of one engine. Game time is real time scaled by <see cref="TimeScale"/> and stands still at 0 or while
/// <see cref="IsHeld"/>.
/// </summary>
public sealed class EngineTime
{
    private readonly IClock clock;
    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;
    private float maximumDeltaTime = 1f / 3f;

    // Running totals are kept in double and handed out as float, so long runs do not drift behind the clock.
    private double frameTime;
    private double unscaledTime;
    private double fixedTime;

    internal EngineTime(IClock clock) => this.clock = clock;

    /// <summary>Game seconds since start, at the start of the frame (of the fixed step inside fixed steps).</summary>
    public float TimeSinceStart => InFixedStep ? FixedTime : FrameTime;

    /// <summary>Game seconds of this frame (the fixed delta inside fixed steps).</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    /// <summary>Game seconds since start at the start of this frame, whatever the phase.</summary>
    public float FrameTime => (float)frameTime;

    /// <summary>Game seconds of this frame, whatever the phase.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds since start at the start of this frame, unaffected by the time scale.</summary>
    public float UnscaledTime => (float)unscaledTime;

    /// <summary>Real seconds of this frame, unaffected by the time scale (capped by <see cref="MaximumDeltaTime"/>).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time of the current or last fixed step.</summary>
    public float FixedTime => (float)fixedTime;

    /// <summary>Game seconds per fixed step; 0.02 by default.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be longer than 0 s.");
            fixedDeltaTime = value;
        }
    }

    /// <summary>The longest frame the loop accounts for; a longer stall is cut to this, and so are the fixed steps it causes.</summary>
    public float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set
        {
            if (!(value > 0))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum frame time must be longer than 0 s.");
            maximumDeltaTime = value;
        }
    }

    /// <summary>The most fixed steps one frame runs to catch up; 20 by default.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 20;

    /// <summary>Multiplies real time into game time; 0 freezes game time, fixed steps and game-time waits.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number at or above 0.");
            timeScale = value;
        }
    }

    /// <summary>
    /// Game time stands still while set, whatever <see cref="TimeScale"/> says: the application is held paused (a
    /// native screen over it), and a time scale the game sets meanwhile takes effect once the hold ends.
    /// </summary>
    public bool IsHeld { get; set; }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Real seconds since start, read from the clock now (it moves within a frame on a real clock).</summary>
    public float RealtimeSinceStartup => (float)clock.Now;

    /// <summary>True while the engine runs a fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    internal float FixedAccumulator { get; private set; }

    internal void BeginFrame()
    {
        var real = (float)clock.BeginFrame();
        UnscaledDeltaTime = Math.Min(real, maximumDeltaTime);
        unscaledTime += UnscaledDeltaTime;
        FrameDeltaTime = IsHeld ? 0f : UnscaledDeltaTime * timeScale;
        frameTime += FrameDeltaTime;
        FrameCount++;
        // Capped catch-up: after a long stall the loop runs at most MaxFixedStepsPerFrame steps and drops the rest.
        FixedAccumulator = Math.Min(FixedAccumulator + FrameDeltaTime, fixedDeltaTime * MaxFixedStepsPerFrame);
    }

    /// <summary>Takes one fixed step from the accumulator if one is due.</summary>
    internal bool TryTakeFixedStep()
    {
        // A small tolerance keeps 0.02 steps from drifting a frame late through float rounding.
        if (FixedAccumulator + 1e-6f < fixedDeltaTime)
            return false;
        FixedAccumulator -= fixedDeltaTime;
        fixedTime += fixedDeltaTime;
        return true;
    }
}
