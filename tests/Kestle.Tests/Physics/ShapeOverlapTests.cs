/*
 * Checks the two shape tests: Overlaps, which answers yes or no, and TryGetPenetration, which also
 * gives a direction and depth for separating the shapes. A table of hand-placed pairs fixes the
 * expected answers, then randomised tests compare Overlaps with the penetration search and with a
 * distance found by sampling. The remaining tests check normals and depths on simple arrangements
 * and confirm that moving a shape by them ends the overlap.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.Physics;

public class ShapeOverlapTests
{
    /// <summary>
    /// Turned this way, a unit box reaches 0.707 along X and Z instead of 0.5, while its faces stay
    /// 0.5 from the centre along the diagonals.
    /// </summary>
    private static readonly Quaternion Yaw45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

    /// <summary>
    /// Several rows sit close to the limit. Boxes that only share a face do not overlap. The sphere
    /// near a corner is 0.35 away on both axes, so 0.495 from the corner and out of reach of its
    /// radius 0.45. The diagonal neighbour starts at 0.7, inside the turned box's bounds of 0.707
    /// but clear of its face. The slanted capsules run along x + y = 1.2, which passes the edge at
    /// (0.5, 0.5) at 0.2 / 1.414 = 0.141.
    /// </summary>
    public static TheoryData<string, WorldShape, WorldShape, bool> Pairs => new()
    {
        { "unit boxes side by side with a gap", Box(0, 0, 0), Box(1.1f, 0, 0), false },
        { "unit boxes overlapping a little", Box(0, 0, 0), Box(0.9f, 0, 0), true },
        { "unit boxes exactly touching", Box(0, 0, 0), Box(1f, 0, 0), false },
        { "box turned 45 degrees reaching into a neighbour's corner", WorldShape.Box(Vector3.Zero, Yaw45, new Vector3(0.5f)), Box(1.15f, 0, 0), true },
        { "box turned 45 degrees clear of a diagonal neighbour", WorldShape.Box(Vector3.Zero, Yaw45, new Vector3(0.5f)), Box(1.2f, 0, 1.2f), false },
        { "boxes apart in height only", Box(0, 0, 0), Box(0, 1.5f, 0), false },
        { "sphere near a box corner, inside its bounds but off the box", Box(0, 0, 0), WorldShape.Sphere(new Vector3(0.85f, 0, 0.85f), 0.45f), false },
        { "sphere touching a box face", Box(0, 0, 0), WorldShape.Sphere(new Vector3(0.9f, 0, 0), 0.5f), true },
        { "sphere inside a box", Box(0, 0, 0, 4), WorldShape.Sphere(new Vector3(0.5f, 0, 0), 0.1f), true },
        { "sphere beside a turned box's corner", WorldShape.Box(Vector3.Zero, Yaw45, new Vector3(0.5f)), WorldShape.Sphere(new Vector3(0.8f, 0, 0.8f), 0.3f), false },
        { "upright capsule whose side meets a box", Box(0, 0, 0), Upright(0.95f, 0.5f), true },
        { "upright capsule standing clear of a box", Box(0, 0, 0), Upright(1.1f, 0.5f), false },
        { "lying capsule piercing a box", Box(0, 0, 0), WorldShape.Capsule(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), 0.1f), true },
        { "lying capsule passing over a box", Box(0, 0, 0), WorldShape.Capsule(new Vector3(-3, 0.7f, 0), new Vector3(3, 0.7f, 0), 0.1f), false },
        { "slanted capsule passing 0.14 from a box edge, radius 0.1", Box(0, 0, 0), WorldShape.Capsule(new Vector3(0, 1.2f, 0), new Vector3(1.2f, 0, 0), 0.1f), false },
        { "slanted capsule passing 0.14 from a box edge, radius 0.2", Box(0, 0, 0), WorldShape.Capsule(new Vector3(0, 1.2f, 0), new Vector3(1.2f, 0, 0), 0.2f), true },
        { "crossed capsules", WorldShape.Capsule(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), 0.2f), WorldShape.Capsule(new Vector3(0, 0.3f, -1), new Vector3(0, 0.3f, 1), 0.2f), true },
        { "parallel capsules apart", WorldShape.Capsule(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), 0.2f), WorldShape.Capsule(new Vector3(-1, 0, 0.5f), new Vector3(1, 0, 0.5f), 0.2f), false },
        { "spheres overlapping", WorldShape.Sphere(Vector3.Zero, 1), WorldShape.Sphere(new Vector3(1.9f, 0, 0), 1), true },
        { "capsule cap against a sphere", Upright(0, 0.3f, 2f), WorldShape.Sphere(new Vector3(0, 1.2f, 0), 0.3f), true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void OverlapIsFoundOnlyWhereTheShapesShareVolume(string situation, WorldShape a, WorldShape b, bool expected)
    {
        Assert.True(expected == ShapeOverlap.Overlaps(a, b), situation);
        // The answer must not depend on which shape comes first, since each pairing of kinds can
        // arrive in either order.
        Assert.True(expected == ShapeOverlap.Overlaps(b, a), situation + " (swapped)");
    }

    /// <summary>
    /// The yes-or-no test takes short cuts (a centre inside the other box, a core entering a box): it must decide as
    /// the penetration search does, for boxes of every turn and thickness, thin and flat ones, round shapes, and
    /// shapes with no finite size.
    /// </summary>
    [Fact]
    public void OverlapsDecidesAsThePenetrationSearchDoes()
    {
        var random = new Random(5);
        WorldShape Shape(int kind)
        {
            var centre = new Vector3(Next(random, 3), Next(random, 3), Next(random, 3));
            // About a third of the rotations are identity, so boxes with exactly parallel axes
            // occur as well as arbitrary turns.
            var rotation = random.Next(3) == 0 ? Quaternion.Identity : Quaternion.CreateFromYawPitchRoll(Next(random, 3), Next(random, 3), Next(random, 3));
            var size = new Vector3(Next(random, 1.5f), Next(random, 1.5f), Next(random, 1.5f));
            // Callers pass 0 to 39, so each remainder is equally likely: one draw in eight for
            // each special kind and three in eight for an ordinary box. The special boxes are
            // nearly flat, have a NaN extent, or are scaled up by 100,000 in both place and size.
            return (kind % 8) switch
            {
                0 => WorldShape.Sphere(centre, Math.Abs(size.X)),
                1 => WorldShape.Capsule(centre, centre + size * 2f, Math.Abs(size.Y) * 0.5f),
                2 => WorldShape.Box(centre, rotation, size with { Y = 1e-6f }),
                3 => WorldShape.Box(centre, rotation, new Vector3(float.NaN, 1, 1)),
                4 => WorldShape.Box(centre * 1e5f, rotation, size * 1e5f),
                _ => WorldShape.Box(centre, rotation, size),
            };
        }
        for (var round = 0; round < 20_000; round++)
        {
            var a = Shape(random.Next(40));
            var b = Shape(random.Next(40));
            // The two methods are compared with each other, not with a known answer; the message
            // gives the round and both shapes so that a mismatch can be rebuilt.
            Assert.True(ShapeOverlap.TryGetPenetration(a, b, out _, out _) == ShapeOverlap.Overlaps(a, b), $"round {round}: {a} and {b}");
        }
    }

    /// <summary>Capsules of random slants beside turned boxes meet them exactly when the radius exceeds the distance found by sampling.</summary>
    [Fact]
    public void ACapsuleMeetsABoxByItsExactDistance()
    {
        var random = new Random(11);
        for (var round = 0; round < 300; round++)
        {
            var rotation = Quaternion.CreateFromYawPitchRoll(Next(random, 3), Next(random, 3), Next(random, 3));
            var box = WorldShape.Box(Vector3.Zero, rotation, new Vector3(0.2f + Next(random, 1), 0.2f + Next(random, 1), 0.2f + Next(random, 1)));
            var from = new Vector3(Next(random, 6), Next(random, 6), Next(random, 6));
            var to = from + new Vector3(Next(random, 4), Next(random, 4), Next(random, 4));
            var distance = SampledDistance(box, from, to);
            // A core that enters the box has no radius just under its distance, and very close
            // ones leave too little margin. At 0.05 the 1% margin is 0.0005, still wider than the
            // sampling error.
            if (distance < 0.05f)
                continue;
            Assert.True(ShapeOverlap.Overlaps(WorldShape.Capsule(from, to, distance * 1.01f), box), $"round {round}: radius just over {distance}");
            Assert.False(ShapeOverlap.Overlaps(WorldShape.Capsule(from, to, distance * 0.99f), box), $"round {round}: radius just under {distance}");
        }
    }

    /// <summary>
    /// Spreads values evenly around zero, from -span / 2 to span / 2, so a span of 3 gives -1.5 to
    /// 1.5.
    /// </summary>
    private static float Next(Random random, float span) => ((float)random.NextDouble() - 0.5f) * span;

    /// <summary>
    /// Walks the capsule's core segment in even steps and keeps the smallest distance to the box's
    /// closest point. Sampling can only overestimate the true distance, by at most half a step: the
    /// longest segment here is about 3.5, so a step is under 0.0002.
    /// </summary>
    private static float SampledDistance(in WorldShape box, Vector3 from, Vector3 to)
    {
        var best = float.MaxValue;
        const int samples = 20_000;
        // Runs to samples inclusive, so both ends of the segment are measured.
        for (var i = 0; i <= samples; i++)
        {
            var point = Vector3.Lerp(from, to, i / (float)samples);
            best = MathF.Min(best, Vector3.Distance(point, box.ClosestPoint(point)));
        }
        return best;
    }

    [Fact]
    public void ASphereSunkIntoABoxTopIsPushedStraightUpByItsDepth()
    {
        var floor = WorldShape.Box(new Vector3(0, -0.5f, 0), Quaternion.Identity, new Vector3(5, 0.5f, 5));
        // The floor's top is at y = 0 and the ball's lowest point at 0.4 - 0.5 = -0.1, which gives
        // the depth of 0.1.
        var ball = WorldShape.Sphere(new Vector3(1, 0.4f, 2), 0.5f);

        Assert.True(ShapeOverlap.TryGetPenetration(ball, floor, out var normal, out var depth));

        VectorAssert.Near(Vector3.UnitY, normal);
        Assert.Equal(0.1f, depth, 3);
        // The normal is the direction in which the first shape must move to leave the second, so
        // swapping the arguments reverses it.
        Assert.True(ShapeOverlap.TryGetPenetration(floor, ball, out var reverse, out _));
        VectorAssert.Near(-Vector3.UnitY, reverse);
    }

    [Fact]
    public void AShapeWhoseCoreIsInsideABoxLeavesThroughTheNearestFace()
    {
        var box = WorldShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(2, 1, 1));
        // The ball's centre is inside the box, 0.3 from the +X face, 0.9 from the nearest Z face
        // and 1 from those in Y. Leaving through +X takes that 0.3 plus the radius 0.25, so 0.55.
        var ball = WorldShape.Sphere(new Vector3(1.7f, 0, 0.1f), 0.25f);

        Assert.True(ShapeOverlap.TryGetPenetration(ball, box, out var normal, out var depth));

        VectorAssert.Near(Vector3.UnitX, normal);
        Assert.Equal(0.55f, depth, 3);
    }

    [Fact]
    public void AnUprightCapsuleStandingInAWallIsPushedOutSidewaysNotUp()
    {
        var wall = WorldShape.Box(new Vector3(0, 1, 1.5f), Quaternion.Identity, new Vector3(5, 1, 0.5f));
        // The wall's front face is at z = 1 and the capsule reaches 0.8 + 0.5 = 1.3, so it must
        // back out by 0.3 along -Z.
        var body = Upright(0, 0.5f, 2f, z: 0.8f);

        Assert.True(ShapeOverlap.TryGetPenetration(body, wall, out var normal, out var depth));

        VectorAssert.Near(-Vector3.UnitZ, normal);
        Assert.Equal(0.3f, depth, 3);
    }

    [Fact]
    public void OverlappingBoxesSeparateAlongTheAxisOfLeastOverlap()
    {
        // The boxes overlap by 0.2 along X, 0.9 along Y and 1 along Z, so X is the cheapest way
        // out.
        var a = WorldShape.Box(new Vector3(0.8f, 0.1f, 0), Quaternion.Identity, new Vector3(0.5f));
        var b = WorldShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(0.5f));

        Assert.True(ShapeOverlap.TryGetPenetration(a, b, out var normal, out var depth));

        VectorAssert.Near(Vector3.UnitX, normal);
        Assert.Equal(0.2f, depth, 3);
    }

    [Fact]
    public void ResolvingAPenetrationLeavesTheShapesApart()
    {
        var turned = WorldShape.Box(new Vector3(0.3f, 0.2f, 0.1f), Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f), new Vector3(0.6f, 0.3f, 0.4f));
        var shapes = new[]
        {
            WorldShape.Sphere(new Vector3(0.7f, 0.3f, 0.2f), 0.4f),
            WorldShape.Capsule(new Vector3(-0.5f, 0.8f, 0), new Vector3(0.9f, 0.1f, 0.2f), 0.2f),
            WorldShape.Box(new Vector3(0.9f, 0.4f, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f), new Vector3(0.4f)),
        };
        foreach (var shape in shapes)
        {
            Assert.True(ShapeOverlap.TryGetPenetration(shape, turned, out var normal, out var depth), shape.ToString());
            // Moves slightly further than the depth, so that rounding cannot leave the shapes
            // still overlapping by a hair.
            var moved = shape.Translated(normal * (depth + 1e-3f));
            Assert.False(ShapeOverlap.Overlaps(moved, turned), $"{shape} still overlaps after moving {depth} along {normal}");
        }
    }

    /// <summary>
    /// Takes the full edge length and halves it, since WorldShape.Box expects half extents; a size
    /// of 4 spans -2 to 2.
    /// </summary>
    private static WorldShape Box(float x, float y, float z, float size = 1f) =>
        WorldShape.Box(new Vector3(x, y, z), Quaternion.Identity, new Vector3(size * 0.5f));

    /// <summary>
    /// The capsule is centred at y = 0, so its height extends equally above and below that level.
    /// </summary>
    private static WorldShape Upright(float x, float radius, float height = 2f, float z = 0f) =>
        WorldShape.CapsuleAlong(new Vector3(x, 0, z), Vector3.UnitY, height, radius);
}
