using System.Numerics;

namespace Kestle;

/// <summary>Turns a transform about the vertical axis only, to face a world point.</summary>
internal sealed class TurnTowardsPlugin : TweenPlugin
{
    public override bool PlacesTransform => true;

    public static readonly TurnTowardsPlugin Instance = new();

    public override void Capture(TweenerCore tween)
    {
        var transform = (Transform)tween.Target!;
        tween.StartRotation = transform.Rotation;
        var direction = tween.EndValue.Xyz() - transform.Position;
        direction.Y = 0;
        // Standing on the point: nothing to face, so the tween holds the current rotation.
        tween.EndRotation = direction.LengthSquared() < 1e-12f
            ? tween.StartRotation
            : Transform.LookRotation(direction, Vector3.UnitY);
    }

    public override void Apply(TweenerCore tween, float progress) =>
        ((Transform)tween.Target!).Rotation = TweenMath.Slerp(tween.StartRotation, tween.EndRotation, progress);
}
