using System.Numerics;

namespace Kestle;

/// <summary>
/// A punch of a vector property: the property vibrates around its start value by the punch vector
/// (<see cref="TweenerCore.EndValue"/>) and ends exactly on the start value.
/// </summary>
internal abstract class PunchPlugin : TweenPlugin
{
    public override bool PlacesTransform => true;

    public sealed override void Apply(TweenerCore tween, float progress)
    {
        if (progress >= 1f || progress <= 0f)
        {
            // Exactly the captured value, not start + 0 through float arithmetic.
            Restore(tween);
            return;
        }
        Write(tween, tween.EndValue * PunchCurve.Offset(progress, tween.Count, tween.Strength));
    }

    /// <summary>Writes the start value back.</summary>
    protected abstract void Restore(TweenerCore tween);

    /// <summary>Writes the start value moved by <paramref name="offset"/>.</summary>
    protected abstract void Write(TweenerCore tween, Vector4 offset);
}
