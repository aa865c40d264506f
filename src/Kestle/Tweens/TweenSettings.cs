namespace Kestle;

/// <summary>
/// Settings and callbacks of tweens and sequences, chained after creation:
/// <c>rect.AnchoredMoveTo(shown, 0.3f).SetEase(Ease.InOutBack).OnComplete(this, static s => s.Punch())</c>.
/// </summary>
/// <remarks>
/// The callback overloads with a state object call a (static) lambda with that object, so no closure is needed.
/// Delay and loops must be set before the tween starts; ease, target, time source and callbacks any time (a null
/// callback clears it).
/// </remarks>
public static class TweenSettings
{
    /// <summary>The ease of the tween; OutQuad unless set (sequences: Linear, applied to their playhead).</summary>
    public static T SetEase<T>(this T handle, Ease ease) where T : struct, ITweenHandle
    {
        Core(handle).Ease = ease;
        return handle;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; the start values are read when the delay ends.</summary>
    public static T SetDelay<T>(this T handle, float seconds) where T : struct, ITweenHandle
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite number of seconds, 0 or more.");
        Unstarted(handle).Delay = seconds;
        return handle;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: for ever), restarting or going back and forth.</summary>
    public static T SetLoops<T>(this T handle, int loops, LoopType loopType = LoopType.Restart) where T : struct, ITweenHandle
    {
        if (loops is 0 or < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are 1 or more, or -1 for ever.");
        var core = Unstarted(handle);
        core.Loops = loops;
        core.LoopType = loopType;
        return handle;
    }

    /// <summary>Runs on real (unscaled) time, so it keeps moving while the time scale is 0. Ignored for nested tweens.</summary>
    public static T SetRealTime<T>(this T handle, bool realTime = true) where T : struct, ITweenHandle
    {
        Core(handle).RealTime = realTime;
        return handle;
    }

    /// <summary>
    /// Sets the object the tween is for: killing, completing or rewinding that object's tweens includes this one,
    /// and destroying it stops this one.
    /// </summary>
    public static T SetTarget<T>(this T handle, object? target) where T : struct, ITweenHandle
    {
        Core(handle).Target = target;
        return handle;
    }

    /// <summary>Called once, when the tween starts after its delay.</summary>
    public static T OnStart<T>(this T handle, Action callback) where T : struct, ITweenHandle =>
        SetCallback(handle, CallbackSlot.Start, TweenCallback.Of(callback));

    public static T OnStart<T, TState>(this T handle, TState state, Action<TState> callback)
        where T : struct, ITweenHandle where TState : class =>
        SetCallback(handle, CallbackSlot.Start, TweenCallback.Of(state, callback));

    /// <summary>Called after every update that moved the tween.</summary>
    public static T OnUpdate<T>(this T handle, Action callback) where T : struct, ITweenHandle =>
        SetCallback(handle, CallbackSlot.Update, TweenCallback.Of(callback));

    public static T OnUpdate<T, TState>(this T handle, TState state, Action<TState> callback)
        where T : struct, ITweenHandle where TState : class =>
        SetCallback(handle, CallbackSlot.Update, TweenCallback.Of(state, callback));

    /// <summary>Called when the tween reaches its end (also when completed early; not when killed).</summary>
    public static T OnComplete<T>(this T handle, Action callback) where T : struct, ITweenHandle =>
        SetCallback(handle, CallbackSlot.Complete, TweenCallback.Of(callback));

    public static T OnComplete<T, TState>(this T handle, TState state, Action<TState> callback)
        where T : struct, ITweenHandle where TState : class =>
        SetCallback(handle, CallbackSlot.Complete, TweenCallback.Of(state, callback));

    private enum CallbackSlot
    {
        Start,
        Update,
        Complete,
    }

    private static T SetCallback<T>(T handle, CallbackSlot slot, TweenCallback callback) where T : struct, ITweenHandle
    {
        var core = Core(handle);
        switch (slot)
        {
            case CallbackSlot.Start:
                core.OnStart = callback;
                break;
            case CallbackSlot.Update:
                core.OnUpdate = callback;
                break;
            default:
                core.OnComplete = callback;
                break;
        }
        return handle;
    }

    private static TweenCore Core<T>(T handle) where T : struct, ITweenHandle => handle.AsTween().Resolve();

    private static TweenCore Unstarted<T>(T handle) where T : struct, ITweenHandle
    {
        var core = Core(handle);
        if (core.IsStarted)
            throw new InvalidOperationException("Delay and loops cannot change once the tween has started.");
        return core;
    }
}
