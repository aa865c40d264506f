using System.Numerics;

namespace Kestle;

/// <summary>
/// Jumps a transform to a point: it travels there in a straight line while hopping up by the jump power
/// (<see cref="TweenerCore.Strength"/>) the given number of times (<see cref="TweenerCore.Count"/>), each hop rising
/// fast and falling back, and lands exactly on the point.
/// </summary>
internal sealed class JumpPlugin(bool local) : PositionPluginBase(local)
{
    public static readonly JumpPlugin World = new(false);
    public static readonly JumpPlugin Local = new(true);

    public override void Capture(TweenerCore tween) => tween.StartValue = new Vector4(ReadPosition(tween), 0);

    public override void Apply(TweenerCore tween, float progress)
    {
        var position = TweenMath.Lerp(tween.StartValue, tween.EndValue, progress).Xyz();
        position.Y += tween.Strength * Hop(progress, tween.Count);
        WritePosition(tween, position);
    }

    /// <summary>Height of the current hop as a share of the power: a parabola from 0 up to 1 and back per hop.</summary>
    private static float Hop(float progress, int jumps)
    {
        if (progress <= 0f || progress >= 1f)
            return 0f;
        var phase = progress * jumps;
        var f = phase - MathF.Floor(phase);
        return 4f * f * (1f - f);
    }
}
