namespace Kestle;

/// <summary>
/// The tweens of the running engine: number tweens, delayed calls, sequences, and control of the tweens of a
/// target. The property tweens are extension methods on their targets (<see cref="TransformTweens"/>,
/// <see cref="AnchoredTweens"/>, <see cref="ValueTweens"/>). Main thread only.
/// </summary>
public static class Tweening
{
    /// <summary>Live top-level tweens and sequences of the running engine (nested tweens not counted).</summary>
    public static int LiveCount => TweenSystem.Current.LiveCount;

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing each step's value to <paramref name="onStep"/>.</summary>
    public static Tween To(float from, float to, float duration, Action<float> onStep)
    {
        ArgumentNullException.ThrowIfNull(onStep);
        return Number(null, from, to, duration, NumberCallback.Of(onStep));
    }

    /// <summary>
    /// Tweens a number for <paramref name="target"/>, calling <paramref name="onStep"/> with it and each value
    /// (pass a static lambda: no closure). <paramref name="target"/> is the tween's target.
    /// </summary>
    public static Tween To<T>(T target, float from, float to, float duration, Action<T, float> onStep) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(onStep);
        return Number(target, from, to, duration, NumberCallback.Of(target, onStep));
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delaySeconds"/> of game time (real time with <see cref="TweenSettings.SetRealTime{T}"/>).</summary>
    public static Tween DelayedCall(float delaySeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Delayed(null, delaySeconds, TweenCallback.Of(callback));
    }

    /// <summary>
    /// Calls <paramref name="callback"/> with <paramref name="state"/> after <paramref name="delaySeconds"/>;
    /// <paramref name="state"/> is the call's target, so killing its tweens or destroying it cancels the call.
    /// </summary>
    public static Tween DelayedCall<T>(float delaySeconds, T state, Action<T> callback) where T : class
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(callback);
        return Delayed(state, delaySeconds, TweenCallback.Of(state, callback));
    }

    /// <summary>A new, empty sequence; it starts on the next tween step, so build it in one go.</summary>
    public static Sequence Sequence() => new(TweenSystem.Current.NewSequence());

    /// <summary>
    /// Kills the tweens of <paramref name="target"/>: those it is the target of, and sequences with a tween of it
    /// nested; with <paramref name="complete"/>, each jumps to its end and fires on-complete first. Returns how many.
    /// </summary>
    public static int Kill(object target, bool complete = false) => TweenSystem.Current.KillTweensOf(target, complete);

    /// <summary>Completes (jumps to the end, fires on-complete, finishes) the tweens of <paramref name="target"/>.</summary>
    public static int Complete(object target) => TweenSystem.Current.CompleteTweensOf(target);

    /// <summary>Rewinds the tweens of <paramref name="target"/> to their start values, paused (see <see cref="Tween.Rewind"/>).</summary>
    public static int Rewind(object target, bool includeDelay = true) => TweenSystem.Current.RewindTweensOf(target, includeDelay);

    /// <summary>True while a live tween (or a sequence nesting one) animates <paramref name="target"/>.</summary>
    public static bool IsTweening(object target) => TweenSystem.Current.IsTweening(target);

    /// <summary>Kills every tween of the running engine.</summary>
    public static void KillAll(bool complete = false) => TweenSystem.Current.KillAll(complete);

    private static Tween Number(object? target, float from, float to, float duration, NumberCallback step)
    {
        var tween = TweenSystem.Current.NewTweener(NumberPlugin.Instance, target, duration);
        tween.StartValue.X = from;
        tween.EndValue.X = to;
        tween.Step = step;
        return new Tween(tween);
    }

    private static Tween Delayed(object? target, float delaySeconds, TweenCallback callback)
    {
        if (!(delaySeconds >= 0) || float.IsInfinity(delaySeconds))
            throw new ArgumentOutOfRangeException(nameof(delaySeconds), delaySeconds, "A delay is a finite number of seconds, 0 or more.");
        var tween = TweenSystem.Current.NewTweener(CallbackPlugin.Instance, target, 0);
        tween.Delay = delaySeconds;
        tween.OnComplete = callback;
        return new Tween(tween);
    }
}
