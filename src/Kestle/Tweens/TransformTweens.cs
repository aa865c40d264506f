using System.Numerics;

namespace Kestle;

/// <summary>
/// Tweens of a transform's position, rotation and scale. Each returns the new tween, running from the next tween
/// step with ease OutQuad on game time; the transform is its target.
/// </summary>
public static class TransformTweens
{
    public static Tween MoveTo(this Transform transform, Vector3 position, float duration) =>
        Vector(transform, PositionPlugin.World, position, duration);

    public static Tween LocalMoveTo(this Transform transform, Vector3 localPosition, float duration) =>
        Vector(transform, PositionPlugin.Local, localPosition, duration);

    /// <summary>
    /// Moves along a Catmull-Rom curve from the current position through <paramref name="waypoints"/> (world
    /// space), at constant speed; <paramref name="resolution"/> samples per segment measure the curve.
    /// </summary>
    public static Tween MoveAlongPath(this Transform transform, ReadOnlySpan<Vector3> waypoints, float duration, int resolution = 10) =>
        Path(transform, PathPlugin.World, waypoints, duration, resolution);

    /// <summary>As <see cref="MoveAlongPath"/>, with the waypoints in the parent's space.</summary>
    public static Tween LocalMoveAlongPath(this Transform transform, ReadOnlySpan<Vector3> waypoints, float duration, int resolution = 10) =>
        Path(transform, PathPlugin.Local, waypoints, duration, resolution);

    /// <summary>Turns to Euler angles <paramref name="eulerDegrees"/> in world space.</summary>
    public static Tween RotateTo(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        Rotation(transform, RotationPlugin.World, eulerDegrees, duration, mode);

    /// <summary>Turns to local Euler angles <paramref name="eulerDegrees"/>.</summary>
    public static Tween LocalRotateTo(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        Rotation(transform, RotationPlugin.Local, eulerDegrees, duration, mode);

    public static Tween RotateTo(this Transform transform, Quaternion rotation, float duration)
    {
        var tween = New(transform, RotationPlugin.World, duration);
        tween.EndRotation = Quaternion.Normalize(rotation);
        return new Tween(tween);
    }

    /// <summary>
    /// Turns about the vertical axis only, the shortest way, to face <paramref name="worldPoint"/> as seen from
    /// where the transform stands when the tween starts (pitch and roll end at 0).
    /// </summary>
    public static Tween TurnTowards(this Transform transform, Vector3 worldPoint, float duration) =>
        Vector(transform, TurnTowardsPlugin.Instance, worldPoint, duration);

    public static Tween ScaleTo(this Transform transform, Vector3 scale, float duration) =>
        Vector(transform, ScalePlugin.Instance, scale, duration);

    public static Tween ScaleTo(this Transform transform, float scale, float duration) =>
        ScaleTo(transform, new Vector3(scale), duration);

    /// <summary>
    /// Punches the local position by <paramref name="punch"/>: <paramref name="vibrato"/> decaying vibrations
    /// toward it and back; <paramref name="elasticity"/> (0..1) is how far the swings back go past the start.
    /// Ends exactly on the start position.
    /// </summary>
    public static Tween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, PunchPositionPlugin.Instance, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local rotation by Euler angles <paramref name="punchDegrees"/>; see <see cref="PunchPosition"/>.</summary>
    public static Tween PunchRotation(this Transform transform, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, PunchRotationPlugin.Instance, punchDegrees, duration, vibrato, elasticity);

    /// <summary>Punches the local scale by <paramref name="punch"/>; see <see cref="PunchPosition"/>.</summary>
    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, PunchScalePlugin.Instance, punch, duration, vibrato, elasticity);

    public static Tween PunchScale(this Transform transform, float punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        PunchScale(transform, new Vector3(punch), duration, vibrato, elasticity);

    /// <summary>
    /// Jumps to <paramref name="position"/> (world space): a straight move with <paramref name="jumps"/> hops of
    /// height <paramref name="power"/> on the way, landing exactly on the point.
    /// </summary>
    public static Tween JumpTo(this Transform transform, Vector3 position, float power, int jumps, float duration) =>
        Jump(transform, JumpPlugin.World, position, power, jumps, duration);

    /// <summary>As <see cref="JumpTo"/>, to a local position.</summary>
    public static Tween LocalJumpTo(this Transform transform, Vector3 localPosition, float power, int jumps, float duration) =>
        Jump(transform, JumpPlugin.Local, localPosition, power, jumps, duration);

    private static TweenerCore New(Transform transform, TweenPlugin plugin, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TweenSystem.Current.NewTweener(plugin, transform, duration);
    }

    private static Tween Vector(Transform transform, TweenPlugin plugin, Vector3 end, float duration)
    {
        var tween = New(transform, plugin, duration);
        tween.EndValue = new Vector4(end, 0);
        return new Tween(tween);
    }

    private static Tween Rotation(Transform transform, TweenPlugin plugin, Vector3 eulerDegrees, float duration, RotateMode mode)
    {
        var tween = New(transform, plugin, duration);
        tween.RotateMode = mode;
        tween.EndValue = new Vector4(eulerDegrees, 0);
        tween.EndRotation = EulerMath.ToQuaternion(eulerDegrees);
        return new Tween(tween);
    }

    private static Tween Punch(Transform transform, TweenPlugin plugin, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var tween = New(transform, plugin, duration);
        tween.EndValue = new Vector4(punch, 0);
        tween.Count = vibrato;
        tween.Strength = elasticity;
        return new Tween(tween);
    }

    private static Tween Jump(Transform transform, TweenPlugin plugin, Vector3 end, float power, int jumps, float duration)
    {
        if (jumps < 1)
            throw new ArgumentOutOfRangeException(nameof(jumps), jumps, "A jump tween makes at least one jump.");
        var tween = New(transform, plugin, duration);
        tween.EndValue = new Vector4(end, 0);
        tween.Strength = power;
        tween.Count = jumps;
        return new Tween(tween);
    }

    private static Tween Path(Transform transform, TweenPlugin plugin, ReadOnlySpan<Vector3> waypoints, float duration, int resolution)
    {
        if (waypoints.IsEmpty)
            throw new ArgumentException("A path needs at least one waypoint.", nameof(waypoints));
        var tween = New(transform, plugin, duration);
        tween.Path ??= new CatmullRomPath();
        tween.Path.SetWaypoints(waypoints, resolution);
        return new Tween(tween);
    }
}
