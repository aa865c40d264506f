/*
 * Capture stores the current position as the start, and Apply writes the straight-line blend to
 * EndValue. PositionPluginBase picks the space, so EndValue must be given in that same space.
 */
using System.Numerics;

namespace Kestle;

/// <summary>Moves a transform in world or local space.</summary>
internal sealed class PositionPlugin(bool local) : PositionPluginBase(local)
{
    public static readonly PositionPlugin World = new(false);
    public static readonly PositionPlugin Local = new(true);

    public override void Capture(TweenerCore tween) => tween.StartValue = new Vector4(ReadPosition(tween), 0);

    public override void Apply(TweenerCore tween, float progress) =>
        WritePosition(tween, TweenMath.Lerp(tween.StartValue, tween.EndValue, progress).Xyz());
}
