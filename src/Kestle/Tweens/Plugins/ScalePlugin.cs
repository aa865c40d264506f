/*
 * Capture stores the current local scale as the start, and Apply blends each axis separately
 * towards EndValue, which is therefore a final scale and not a factor.
 */
using System.Numerics;

namespace Kestle;

/// <summary>Scales a transform (its local scale).</summary>
internal sealed class ScalePlugin : TweenPlugin
{
    public override bool PlacesTransform => true;

    public static readonly ScalePlugin Instance = new();

    public override void Capture(TweenerCore tween) =>
        tween.StartValue = new Vector4(((Transform)tween.Target!).LocalScale, 0);

    public override void Apply(TweenerCore tween, float progress) =>
        ((Transform)tween.Target!).LocalScale = TweenMath.Lerp(tween.StartValue, tween.EndValue, progress).Xyz();
}
