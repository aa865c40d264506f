using System.Numerics;

namespace Kestle;

/// <summary>
/// Moves an upright capsule through the solid proxies of a <see cref="PhysicsWorld"/>, sliding along what it hits.
/// </summary>
/// <remarks>
/// The move is cut into steps of at most half the radius, so the capsule cannot pass through a thin wall; after each
/// step the capsule is pushed out of the solids it overlaps (see <see cref="PushOut"/>). Pushing out removes the part
/// of the motion that goes into a wall and keeps the part along it, which is the slide.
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

    /// <summary>
    /// Pushes the capsule out of the solids it overlaps; returns the sides that touched. Static solids push it out
    /// along the shortest way at once; bodies and other controllers (a crowd) push it at most half the radius per
    /// round, each round ending with the static solids, so a crowd can press it against a thin wall but never
    /// through it.
    /// </summary>
    public static CollisionFlags PushOut(PhysicsWorld world, ref Vector3 centre, float radius, float height,
        uint layerMask, int selfBody, List<int> scratch)
    {
        var flags = CollisionFlags.None;
        var crowdLimit = MathF.Max(radius * 0.5f, 1e-3f);
        for (var iteration = 0; iteration < MaxPushIterations; iteration++)
        {
            // Candidates within reach of the crowd's push too, so one query serves the whole round.
            scratch.Clear();
            world.Overlap(Shape(centre, radius + crowdLimit, height + 2f * crowdLimit), layerMask, false, selfBody, scratch);
            var capsule = Shape(centre, radius, height);
            var crowd = Vector3.Zero;
            for (var k = 0; k < scratch.Count; k++)
            {
                if (!IsCrowd(world, scratch[k]) ||
                    !ShapeOverlap.TryGetPenetration(capsule, world.ShapeOf(scratch[k]), out var normal, out var depth))
                    continue;
                crowd += normal * (depth + PushMargin);
                flags |= Touched(normal);
            }
            var pushed = false;
            if (crowd != Vector3.Zero)
            {
                var length = crowd.Length();
                centre += length > crowdLimit ? crowd * (crowdLimit / length) : crowd;
                capsule = Shape(centre, radius, height);
                pushed = true;
            }
            for (var k = 0; k < scratch.Count; k++)
            {
                if (IsCrowd(world, scratch[k]) ||
                    !ShapeOverlap.TryGetPenetration(capsule, world.ShapeOf(scratch[k]), out var normal, out var depth))
                    continue;
                centre += normal * (depth + PushMargin);
                capsule = Shape(centre, radius, height);
                flags |= Touched(normal);
                pushed = true;
            }
            if (!pushed)
                break;
        }
        return flags;
    }

    private static bool IsCrowd(PhysicsWorld world, int id) =>
        (world.FlagsOf(id) & (ProxyFlags.Body | ProxyFlags.Controller)) != 0;

    private static CollisionFlags Touched(Vector3 normal) =>
        normal.Y > GroundNormalY ? CollisionFlags.Below
        : normal.Y < -GroundNormalY ? CollisionFlags.Above
        : CollisionFlags.Sides;

    public static WorldShape Shape(Vector3 centre, float radius, float height) =>
        WorldShape.CapsuleAlong(centre, Vector3.UnitY, height, radius);
}
