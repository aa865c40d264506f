using System.Numerics;

namespace Kestle;

/// <summary>Moves a transform in world or local space.</summary>
internal sealed class PositionPlugin(bool local) : TweenPlugin
{
    public static readonly PositionPlugin World = new(false);
    public static readonly PositionPlugin Local = new(true);

    public override void Capture(TweenerCore tween)
    {
        var transform = (Transform)tween.Target!;
        tween.StartValue = new Vector4(local ? transform.LocalPosition : transform.Position, 0);
    }

    public override void Apply(TweenerCore tween, float progress)
    {
        var transform = (Transform)tween.Target!;
        var position = TweenMath.Lerp(tween.StartValue, tween.EndValue, progress).Xyz();
        if (local)
            transform.LocalPosition = position;
        else
            transform.Position = position;
    }
}
