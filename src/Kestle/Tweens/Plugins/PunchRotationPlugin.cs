/*
 * Supplies PunchPlugin with access to the local rotation, keeping the start as a quaternion in
 * StartRotation instead of StartValue.
 */
using System.Numerics;

namespace Kestle;

/// <summary>Punches a transform's local rotation by Euler angles in degrees.</summary>
internal sealed class PunchRotationPlugin : PunchPlugin
{
    public static readonly PunchRotationPlugin Instance = new();

    public override void Capture(TweenerCore tween) => tween.StartRotation = ((Transform)tween.Target!).LocalRotation;

    protected override void Restore(TweenerCore tween) => ((Transform)tween.Target!).LocalRotation = tween.StartRotation;

    /// <summary>
    /// With the offset on the right, the punch turns about the transform's own starting axes.
    /// </summary>
    protected override void Write(TweenerCore tween, Vector4 offset) =>
        ((Transform)tween.Target!).LocalRotation = tween.StartRotation * EulerMath.ToQuaternion(offset.Xyz());
}
