using System.Numerics;

namespace Brannoc;

/// <summary>Where an off-screen pointer stands and how its arrow turns.</summary>
public static class PointerPlacement
{
    private const float RadiansToDegrees = 57.29578f;

    /// <summary>The target's screen point clamped into the rectangle <paramref name="hOffset"/> and <paramref name="vOffset"/> inside the edges; the depth is kept.</summary>
    public static Vector3 Clamp(Vector3 target, float width, float height, float hOffset, float vOffset) =>
        new(Math.Clamp(target.X, hOffset, Math.Max(hOffset, width - hOffset)),
            Math.Clamp(target.Y, vOffset, Math.Max(vOffset, height - vOffset)),
            target.Z);

    /// <summary>
    /// The arrow's rotation in degrees for owner and target screen points: 180 - angle x s, the angle between the
    /// direction and up, s the sign of the direction's cross product with up (0 counts as +1). A target straight up
    /// gives 180, to the right 90, to the left 270, straight down 0.
    /// </summary>
    public static float Angle(Vector3 owner, Vector3 target)
    {
        var delta = target - owner;
        if (delta.LengthSquared() < 1e-12f)
            return 180f;
        var d = Vector3.Normalize(delta);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(d, Vector3.UnitY), -1f, 1f)) * RadiansToDegrees;
        var cross = Vector3.Cross(d, Vector3.UnitY).Z;
        var sign = cross < 0f ? -1f : 1f;
        return 180f - angle * sign;
    }
}
