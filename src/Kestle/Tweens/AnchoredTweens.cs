/*
 * Starts tweens on an IAnchoredTarget by taking a TweenerCore from TweenSystem.Current, filling in
 * its settings and wrapping it in a Tween handle. The start value is not set here, because the
 * plugin's Capture reads it from the target.
 */
using System.Numerics;

namespace Kestle;

/// <summary>Tweens of a UI rectangle's anchored position (any <see cref="IAnchoredTarget"/>).</summary>
public static class AnchoredTweens
{
    public static Tween AnchoredMoveTo(this IAnchoredTarget target, Vector2 anchoredPosition, float duration)
    {
        var tween = New(target, AnchoredPositionPlugin.Instance, duration);
        tween.EndValue = new Vector4(anchoredPosition, 0, 0);
        return new Tween(tween);
    }

    /// <summary>Punches the anchored position by <paramref name="punch"/>; see <see cref="TransformTweens.PunchPosition"/>.</summary>
    public static Tween PunchAnchoredPosition(this IAnchoredTarget target, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var tween = New(target, PunchAnchoredPositionPlugin.Instance, duration);
        // An offset from the start, not a destination: PunchPlugin scales it by the curve.
        tween.EndValue = new Vector4(punch, 0, 0);
        // PunchCurve.Offset raises a vibrato below 1 to 1 and clamps the elasticity to 0..1.
        tween.Count = vibrato;
        tween.Strength = elasticity;
        return new Tween(tween);
    }

    private static TweenerCore New(IAnchoredTarget target, TweenPlugin plugin, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenSystem.Current.NewTweener(plugin, target, duration);
    }
}
