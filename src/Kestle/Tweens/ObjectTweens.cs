namespace Kestle;

/// <summary>Control of the tweens an engine object is the target of (see <see cref="Tweening.Kill"/>).</summary>
public static class ObjectTweens
{
    /// <summary>Kills this object's tweens; with <paramref name="complete"/>, each ends at its end values first.</summary>
    public static int KillTweens(this EngineObject target, bool complete = false) => Tweening.Kill(target, complete);

    public static int CompleteTweens(this EngineObject target) => Tweening.Complete(target);

    /// <summary>Rewinds this object's tweens to their start values, paused; usually followed by <see cref="KillTweens"/>.</summary>
    public static int RewindTweens(this EngineObject target, bool includeDelay = true) => Tweening.Rewind(target, includeDelay);

    public static bool IsTweening(this EngineObject target) => Tweening.IsTweening(target);
}
