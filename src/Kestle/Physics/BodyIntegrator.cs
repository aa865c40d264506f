using System.Numerics;

namespace Kestle;

/// <summary>The motion rules of a dynamic rigid body: forces, explosions, gravity and drag, contact response.</summary>
internal static class BodyIntegrator
{
    private const float Epsilon = 1e-9f;

    /// <summary>The change of velocity that <paramref name="force"/> in <paramref name="mode"/> makes over one step.</summary>
    public static Vector3 VelocityChange(Vector3 force, ForceMode mode, float mass, float stepSeconds) => mode switch
    {
        ForceMode.Force => force * (stepSeconds / mass),
        ForceMode.Acceleration => force * stepSeconds,
        ForceMode.Impulse => force / mass,
        _ => force,
    };

    /// <summary>
    /// The force an explosion at <paramref name="centre"/> puts on a body whose nearest point to it is
    /// <paramref name="closestPoint"/>: <paramref name="force"/> at the centre, falling linearly to nothing at
    /// <paramref name="radius"/> (a radius of 0 reaches everywhere at full force). It pushes away from a point
    /// <paramref name="upwardsModifier"/> below the centre, which lifts bodies.
    /// </summary>
    public static Vector3 ExplosionForce(float force, Vector3 centre, float radius, float upwardsModifier,
        Vector3 closestPoint, Vector3 bodyCentre)
    {
        var distance = Vector3.Distance(closestPoint, centre);
        if (radius > 0f && distance > radius)
            return Vector3.Zero;
        var falloff = radius > 0f ? 1f - distance / radius : 1f;
        var origin = centre - Vector3.UnitY * upwardsModifier;
        var direction = closestPoint - origin;
        if (direction.LengthSquared() < Epsilon)
            direction = bodyCentre - origin;
        if (direction.LengthSquared() < Epsilon)
            direction = Vector3.UnitY;
        return Vector3.Normalize(direction) * (force * falloff);
    }

    /// <summary>Adds gravity and applies linear and angular drag over one step.</summary>
    public static void Accelerate(ref Vector3 velocity, ref Vector3 angularVelocity, Vector3 gravity, float drag,
        float angularDrag, float stepSeconds)
    {
        velocity += gravity * stepSeconds;
        velocity *= 1f / (1f + drag * stepSeconds);
        angularVelocity *= 1f / (1f + angularDrag * stepSeconds);
    }

    /// <summary>Turns <paramref name="rotation"/> by the world-space <paramref name="angularVelocity"/> (radians per second).</summary>
    public static Quaternion Rotate(Quaternion rotation, Vector3 angularVelocity, float stepSeconds)
    {
        var speed = angularVelocity.Length();
        if (speed * stepSeconds < 1e-7f)
            return rotation;
        var delta = Quaternion.CreateFromAxisAngle(angularVelocity / speed, speed * stepSeconds);
        return Quaternion.Normalize(delta * rotation);
    }

    /// <summary>
    /// Velocity after touching a surface whose normal points out of it: the approach is stopped (and bounced back by
    /// <paramref name="bounciness"/>), and friction takes up to <paramref name="friction"/> times that normal change
    /// from the sliding speed.
    /// </summary>
    public static Vector3 RespondToContact(Vector3 velocity, Vector3 normal, float bounciness, float friction)
    {
        var approach = Vector3.Dot(velocity, normal);
        if (approach >= 0f)
            return velocity;
        var normalChange = -(1f + bounciness) * approach;
        var tangent = velocity - normal * approach;
        var slide = tangent.Length();
        var slowed = slide > Epsilon ? tangent * (MathF.Max(0f, slide - friction * normalChange) / slide) : Vector3.Zero;
        return slowed - normal * (approach * bounciness);
    }
}
