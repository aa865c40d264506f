namespace Kestle;

/// <summary>
/// The pooled state and timeline of one tween or sequence. A tween's time runs from 0 through its delay, then
/// through its loops; every value it shows is computed from that time alone, so a sequence can place its
/// nested tweens anywhere on their timelines, in either direction.
/// </summary>
/// <remarks>
/// Start values are read from the target when the tween starts (its first update after the delay), not when it
/// is created. On-start fires once; on-complete fires each time the tween reaches its end going forward (inside a
/// looping sequence, once per loop).
/// </remarks>
internal abstract class TweenCore
{
    public TweenSystem System = null!;
    public int Version;
    private object? target;

    /// <summary>What the tween is for (what its plugin reads and writes, for a single tween).</summary>
    public object? Target
    {
        get => target;
        set
        {
            if (TargetObject is { } previous)
                previous.TweenCount--;
            target = value;
            TargetObject = value as EngineObject;
            if (TargetObject is { } next)
                next.TweenCount++;
            TargetTransform = value as Transform;
        }
    }

    /// <summary><see cref="Target"/> when it is an engine object, looked up once per target.</summary>
    protected EngineObject? TargetObject { get; private set; }

    /// <summary><see cref="Target"/> when it is a transform.</summary>
    protected Transform? TargetTransform { get; private set; }
    public SequenceCore? Parent;

    /// <summary>Where a nested tween begins on its sequence's timeline.</summary>
    public double StartInParent;

    public double Delay;

    /// <summary>Length of one loop, in seconds.</summary>
    public double Duration;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops = 1;

    public LoopType LoopType;
    public Ease Ease;
    public bool RealTime;
    public bool IsPlaying = true;
    public bool IsKilled;
    public bool IsStarted;
    public bool IsComplete;

    /// <summary>Time since the tween began, its delay included.</summary>
    public double Elapsed;

    public int LoopIndex;
    public TweenCallback OnStart;
    public TweenCallback OnUpdate;
    public TweenCallback OnComplete;

    /// <summary>Delay plus all loops; infinite when looping for ever.</summary>
    public double Span => Loops < 0 ? double.PositiveInfinity : Delay + Duration * Loops;

    /// <summary>Moves the tween to <paramref name="time"/> on its timeline and shows it there.</summary>
    public void Goto(double time)
    {
        Elapsed = time;
        if (time < Delay)
        {
            if (IsStarted)
                Render(0, true);
            IsComplete = false;
            return;
        }
        if (!IsStarted)
        {
            IsStarted = true;
            Startup();
            OnStart.Invoke();
            if (IsKilled)
                return;
        }

        Map(time - Delay, out var loop, out var inLoop, out var done);
        if (loop != LoopIndex)
        {
            var previous = LoopIndex;
            LoopIndex = loop;
            if (loop > previous)
                CrossLoops(previous, loop);
            if (IsKilled)
                return;
        }
        var forward = LoopType != LoopType.Yoyo || (loop & 1) == 0;
        Render(forward ? inLoop : Duration - inLoop, forward);
        if (IsKilled)
            return;
        OnUpdate.Invoke();
        if (IsKilled)
            return;
        var wasComplete = IsComplete;
        IsComplete = done;
        if (done && !wasComplete)
            OnComplete.Invoke();
    }

    /// <summary>Jumps to the end (of the current loop when looping for ever) and fires on-complete.</summary>
    public void Complete()
    {
        if (IsComplete || IsCompleting)
            return;
        if (Loops < 0)
            Loops = LoopIndex + 1;
        IsCompleting = true;
        try
        {
            Goto(Span);
        }
        finally
        {
            IsCompleting = false;
        }
    }

    /// <summary>True during <see cref="Complete"/>: a callback of the jump that asks to complete again is answered by the jump under way.</summary>
    public bool IsCompleting { get; private set; }

    /// <summary>Puts the target back to its start values and the time to 0 (or to the end of the delay), paused.</summary>
    public void Rewind(bool includeDelay)
    {
        if (IsStarted)
            RenderRewound();
        Elapsed = includeDelay ? 0 : Delay;
        LoopIndex = 0;
        IsComplete = false;
        IsPlaying = false;
    }

    /// <summary>True when the target (or, for a sequence, any nested target) was destroyed.</summary>
    public virtual bool HasDestroyedTarget() => TargetObject is { IsDestroyed: true };

    /// <summary>
    /// True when advancing to <paramref name="time"/> may skip showing the tween: nothing can see or hear the
    /// step, and the next step shows the tween where it would have been anyway.
    /// </summary>
    public virtual bool CanAdvanceUnseen(double time) => false;

    /// <summary>True when the tween reaches its end by <paramref name="time"/> (the test <see cref="Goto"/> makes).</summary>
    protected bool EndsBy(double time) => Duration <= 0 || (Loops > 0 && time - Delay >= Duration * Loops);


    /// <summary>True when this tween, or one nested in it, animates <paramref name="target"/>.</summary>
    public virtual bool Involves(object target) => ReferenceEquals(Target, target);

    /// <summary>Clears the tween for the pool; its handles go stale.</summary>
    public virtual void Reset()
    {
        Version++;
        Target = null;
        Parent = null;
        StartInParent = 0;
        Delay = 0;
        Duration = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        RealTime = false;
        IsPlaying = true;
        IsKilled = false;
        IsStarted = false;
        IsComplete = false;
        Elapsed = 0;
        LoopIndex = 0;
        OnStart = default;
        OnUpdate = default;
        OnComplete = default;
    }

    /// <summary>Reads the start values from the target; called once, when the tween starts.</summary>
    protected abstract void Startup();

    /// <summary>Shows the tween at <paramref name="local"/> seconds into a loop (0..<see cref="Duration"/>).</summary>
    protected abstract void Render(double local, bool forward);

    /// <summary>Shows the start values again.</summary>
    protected abstract void RenderRewound();

    /// <summary>Called when the time passes from loop <paramref name="from"/> into a later loop <paramref name="to"/>.</summary>
    protected virtual void CrossLoops(int from, int to)
    {
    }

    private void Map(double t, out int loop, out double inLoop, out bool done)
    {
        if (Duration <= 0)
        {
            // A zero-length tween ends at once, whatever its loops.
            loop = Loops > 0 ? Loops - 1 : 0;
            inLoop = 0;
            done = true;
            return;
        }
        if (Loops > 0 && t >= Duration * Loops)
        {
            loop = Loops - 1;
            inLoop = Duration;
            done = true;
            return;
        }
        loop = (int)Math.Floor(t / Duration);
        inLoop = t - loop * Duration;
        done = false;
    }
}
