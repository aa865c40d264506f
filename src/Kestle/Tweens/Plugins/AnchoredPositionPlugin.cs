/*
 * Capture stores the target's current anchored position in X and Y of StartValue, and Apply writes
 * the blend from there to EndValue. Per-tween values live in the TweenerCore, so one Instance can
 * serve many tweens.
 */
using System.Numerics;

namespace Kestle;

/// <summary>Moves a UI rectangle's anchored position.</summary>
internal sealed class AnchoredPositionPlugin : TweenPlugin
{
    public override bool PlacesTransform => true;

    public static readonly AnchoredPositionPlugin Instance = new();

    public override void Capture(TweenerCore tween)
    {
        var start = ((IAnchoredTarget)tween.Target!).AnchoredPosition;
        tween.StartValue = new Vector4(start, 0, 0);
    }

    public override void Apply(TweenerCore tween, float progress)
    {
        var value = TweenMath.Lerp(tween.StartValue, tween.EndValue, progress);
        ((IAnchoredTarget)tween.Target!).AnchoredPosition = new Vector2(value.X, value.Y);
    }
}
