/*
 * Capture stores the start rotation, and Apply writes either a slerp between quaternions or, in
 * Euler mode, a blend of angles. Euler mode needs both EndValue, for the steps between, and
 * EndRotation, for the end.
 */
namespace Kestle;

/// <summary>Turns a transform in world or local space, the shortest way or through its Euler angles.</summary>
internal sealed class RotationPlugin(bool local) : TweenPlugin
{
    public override bool PlacesTransform => true;

    public static readonly RotationPlugin World = new(false);
    public static readonly RotationPlugin Local = new(true);

    public override void Capture(TweenerCore tween)
    {
        var transform = (Transform)tween.Target!;
        var start = local ? transform.LocalRotation : transform.Rotation;
        tween.StartRotation = start;
        if (tween.RotateMode == RotateMode.Euler)
            tween.StartValue = new(EulerMath.FromQuaternion(start), 0);
    }

    public override void Apply(TweenerCore tween, float progress)
    {
        // Blending angles allows turns a slerp cannot make, such as a full 0 to 360 degrees. At
        // exactly 1 EndRotation is written as it is, avoiding conversion error.
        var rotation = tween.RotateMode == RotateMode.Euler
            ? progress == 1f ? tween.EndRotation : EulerMath.ToQuaternion(TweenMath.Lerp(tween.StartValue, tween.EndValue, progress).Xyz())
            : TweenMath.Slerp(tween.StartRotation, tween.EndRotation, progress);
        var transform = (Transform)tween.Target!;
        if (local)
            transform.LocalRotation = rotation;
        else
            transform.Rotation = rotation;
    }
}
