using System.Numerics;

namespace Kestle;

/// <summary>
/// Moves an upright capsule through the solid proxies of a <see cref="PhysicsWorld"/>, sliding along what it hits.
/// </summary>
/// <remarks>
/// The move is cut into steps of at most half the radius, so the capsule cannot pass through a thin wall; after each
/// step the capsule is pushed out of every solid it overlaps along the shortest way. Pushing out removes the part of
/// the motion that goes into a wall and keeps the part along it, which is the slide.
/// </remarks>
internal static class CharacterMotor
{
    private const int MaxSteps = 64;
    private const int MaxPushIterations = 4;
    private const float PushMargin = 1e-4f;

    /// <summary>A normal steeper than this (its up part) counts as ground or ceiling rather than a side.</summary>
    private const float GroundNormalY = 0.7f;

    /// <summary>
    /// Moves the capsule centred on <paramref name="centre"/> by <paramref name="displacement"/> and returns the sides
    /// it touched. Solids on layers outside <paramref name="layerMask"/> and those of body <paramref name="selfBody"/>
    /// are passed through; triggers never block.
    /// </summary>
    public static CollisionFlags Move(PhysicsWorld world, ref Vector3 centre, float radius, float height,
        Vector3 displacement, uint layerMask, int selfBody, List<int> scratch)
    {
        var flags = CollisionFlags.None;
        var length = displacement.Length();
        var stepLength = MathF.Max(radius * 0.5f, 1e-3f);
        var steps = Math.Clamp((int)MathF.Ceiling(length / stepLength), 1, MaxSteps);
        var step = displacement / steps;
        for (var i = 0; i < steps; i++)
        {
            centre += step;
            flags |= PushOut(world, ref centre, radius, height, layerMask, selfBody, scratch);
        }
        return flags;
    }

    /// <summary>Pushes the capsule out of the solids it overlaps; returns the sides that touched.</summary>
    public static CollisionFlags PushOut(PhysicsWorld world, ref Vector3 centre, float radius, float height,
        uint layerMask, int selfBody, List<int> scratch)
    {
        var flags = CollisionFlags.None;
        for (var iteration = 0; iteration < MaxPushIterations; iteration++)
        {
            var capsule = Shape(centre, radius, height);
            scratch.Clear();
            world.Overlap(capsule, layerMask, false, selfBody, scratch);
            var pushed = false;
            for (var k = 0; k < scratch.Count; k++)
            {
                if (!ShapeOverlap.TryGetPenetration(capsule, world.ShapeOf(scratch[k]), out var normal, out var depth))
                    continue;
                centre += normal * (depth + PushMargin);
                capsule = Shape(centre, radius, height);
                flags |= normal.Y > GroundNormalY ? CollisionFlags.Below
                    : normal.Y < -GroundNormalY ? CollisionFlags.Above
                    : CollisionFlags.Sides;
                pushed = true;
            }
            if (!pushed)
                break;
        }
        return flags;
    }

    public static WorldShape Shape(Vector3 centre, float radius, float height) =>
        WorldShape.CapsuleAlong(centre, Vector3.UnitY, height, radius);
}
