/*
 * Feeds shapes and rays to ShapeRaycast.Raycast and checks what comes back. Two data tables drive
 * two theories: Hits supplies the expected distance and surface normal, Misses only a maximum
 * distance within which nothing may be entered. The first string of a row is passed to the
 * assertion as its message, so a failure names its situation.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.Physics;

public class ShapeRaycastTests
{
    /// <summary>
    /// The last argument of Box is half the size: a box of 1 at the origin has its face at x = -1,
    /// so a ray from x = -5 travels 4. For the turned box the corner lies √2 from the centre, and
    /// the ray's z of 0.0001 puts it just on the side whose normal is (-1, 0, 1) normalised; at z =
    /// 0 it would meet the edge between two faces.
    /// </summary>
    public static TheoryData<string, WorldShape, Ray, float, Vector3> Hits => new()
    {
        { "box face head on", WorldShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(1)), new Ray(new Vector3(-5, 0, 0), Vector3.UnitX), 4f, -Vector3.UnitX },
        { "box from above, as a camera looks down", WorldShape.Box(new Vector3(2, 0, 3), Quaternion.Identity, new Vector3(1, 0.5f, 1)), new Ray(new Vector3(2.5f, 10, 3), -Vector3.UnitY), 9.5f, Vector3.UnitY },
        { "box turned 45 degrees meets the ray at its corner", WorldShape.Box(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), new Vector3(1)), new Ray(new Vector3(-5, 0, 0.0001f), Vector3.UnitX), 5f - MathF.Sqrt(2f), Vector3.Normalize(new Vector3(-1, 0, 1)) },
        { "sphere", WorldShape.Sphere(new Vector3(0, 0, 10), 2), new Ray(Vector3.Zero, Vector3.UnitZ), 8f, -Vector3.UnitZ },
        { "capsule side", WorldShape.Capsule(new Vector3(0, -1, 5), new Vector3(0, 1, 5), 0.5f), new Ray(new Vector3(0, 0.5f, 0), Vector3.UnitZ), 4.5f, -Vector3.UnitZ },
        { "capsule cap from above", WorldShape.Capsule(new Vector3(0, -1, 0), new Vector3(0, 1, 0), 0.5f), new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), 3.5f, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void ARayReportsTheDistanceAndSurfaceNormalWhereItEnters(string situation, WorldShape shape, Ray ray, float distance, Vector3 normal)
    {
        Assert.True(ShapeRaycast.Raycast(shape, ray, 100f, out var d, out var n), situation);
        // Compares to three decimals, which absorbs the 0.0001 offset of the corner row.
        Assert.Equal(distance, d, 3);
        VectorAssert.Near(normal, n, 2e-3f);
    }

    /// <summary>
    /// Starting inside a shape counts as a miss, even though the ray later leaves through the
    /// surface. The near misses are tight: 1.1 against a radius of 1, and z = 1.45 against a corner
    /// at √2, about 1.414.
    /// </summary>
    public static TheoryData<string, WorldShape, Ray, float> Misses => new()
    {
        { "box beyond the maximum distance", WorldShape.Box(new Vector3(10, 0, 0), Quaternion.Identity, new Vector3(1)), new Ray(Vector3.Zero, Vector3.UnitX), 5f },
        { "box behind the origin", WorldShape.Box(new Vector3(-10, 0, 0), Quaternion.Identity, new Vector3(1)), new Ray(Vector3.Zero, Vector3.UnitX), 100f },
        { "ray starting inside a box", WorldShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(1)), new Ray(Vector3.Zero, Vector3.UnitX), 100f },
        { "ray starting inside a capsule", WorldShape.Capsule(new Vector3(0, -1, 0), new Vector3(0, 1, 0), 0.5f), new Ray(new Vector3(0, 0.9f, 0.2f), Vector3.UnitY), 100f },
        { "ray passing beside a sphere", WorldShape.Sphere(new Vector3(0, 0, 10), 1), new Ray(new Vector3(1.1f, 0, 0), Vector3.UnitZ), 100f },
        { "ray passing beside a turned box's corner", WorldShape.Box(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), new Vector3(1)), new Ray(new Vector3(-5, 0, 1.45f), Vector3.UnitX), 100f },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void ARayMissesWhatItDoesNotEnterWithinReach(string situation, WorldShape shape, Ray ray, float maxDistance)
    {
        Assert.False(ShapeRaycast.Raycast(shape, ray, maxDistance, out _, out _), situation);
    }
}
