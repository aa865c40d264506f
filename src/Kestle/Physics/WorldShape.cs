using System.Numerics;

namespace Kestle;

/// <summary>
/// A collision shape placed in world space: an oriented box, a sphere, or a capsule (a segment swept by a radius).
/// </summary>
/// <remarks>
/// A sphere is a capsule whose segment is a point, so round shapes share one code path. Box axes are unit vectors;
/// round shapes keep the world axes.
/// </remarks>
public readonly struct WorldShape
{
    public readonly ShapeKind Kind;

    /// <summary>Box centre, sphere centre or capsule midpoint.</summary>
    public readonly Vector3 Center;

    /// <summary>Box half sizes along <see cref="AxisX"/>, <see cref="AxisY"/>, <see cref="AxisZ"/>; zero for round shapes.</summary>
    public readonly Vector3 HalfExtents;

    public readonly Vector3 AxisX;
    public readonly Vector3 AxisY;
    public readonly Vector3 AxisZ;

    /// <summary>Ends of the core segment of a round shape (both the centre for a sphere).</summary>
    public readonly Vector3 PointA;
    public readonly Vector3 PointB;

    /// <summary>Radius of a round shape; zero for boxes.</summary>
    public readonly float Radius;

    public readonly Aabb Bounds;

    private WorldShape(ShapeKind kind, Vector3 center, Vector3 halfExtents, Vector3 axisX, Vector3 axisY, Vector3 axisZ,
        Vector3 pointA, Vector3 pointB, float radius, Aabb bounds)
    {
        Kind = kind;
        Center = center;
        HalfExtents = halfExtents;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
        PointA = pointA;
        PointB = pointB;
        Radius = radius;
        Bounds = bounds;
    }

    public bool IsRound => Kind != ShapeKind.Box;

    /// <summary>Whether <paramref name="other"/> is the same shape in the same place (the bounds follow from the rest).</summary>
    public bool SameAs(in WorldShape other) =>
        Kind == other.Kind && Center == other.Center && HalfExtents == other.HalfExtents && AxisX == other.AxisX &&
        AxisY == other.AxisY && AxisZ == other.AxisZ && PointA == other.PointA && PointB == other.PointB &&
        Radius == other.Radius;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        halfExtents = Vector3.Abs(halfExtents);
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        var y = Vector3.Transform(Vector3.UnitY, rotation);
        var z = Vector3.Transform(Vector3.UnitZ, rotation);
        var reach = Vector3.Abs(x) * halfExtents.X + Vector3.Abs(y) * halfExtents.Y + Vector3.Abs(z) * halfExtents.Z;
        return new WorldShape(ShapeKind.Box, center, halfExtents, x, y, z, center, center, 0f,
            Aabb.FromCenter(center, reach));
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        radius = MathF.Abs(radius);
        return new WorldShape(ShapeKind.Sphere, center, Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ,
            center, center, radius, Aabb.FromCenter(center, new Vector3(radius)));
    }

    /// <summary>A capsule around the segment from <paramref name="pointA"/> to <paramref name="pointB"/>.</summary>
    public static WorldShape Capsule(Vector3 pointA, Vector3 pointB, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        var bounds = new Aabb(Vector3.Min(pointA, pointB) - r, Vector3.Max(pointA, pointB) + r);
        return new WorldShape(ShapeKind.Capsule, (pointA + pointB) * 0.5f, Vector3.Zero,
            Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, pointA, pointB, radius, bounds);
    }

    /// <summary>
    /// A capsule of total <paramref name="height"/> (end caps included) about <paramref name="center"/>, its axis along
    /// <paramref name="axis"/>; a height below twice the radius gives a sphere.
    /// </summary>
    public static WorldShape CapsuleAlong(Vector3 center, Vector3 axis, float height, float radius)
    {
        var half = MathF.Max(0f, height * 0.5f - radius);
        if (half <= 0f)
            return Sphere(center, radius);
        var offset = Vector3.Normalize(axis) * half;
        return Capsule(center - offset, center + offset, radius);
    }

    /// <summary>The same shape moved by <paramref name="offset"/>.</summary>
    public WorldShape Translated(Vector3 offset) =>
        new(Kind, Center + offset, HalfExtents, AxisX, AxisY, AxisZ, PointA + offset, PointB + offset, Radius,
            new Aabb(Bounds.Min + offset, Bounds.Max + offset));

    /// <summary>Rewrites a world point in the box's own axes, relative to its centre.</summary>
    public Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    /// <summary>Rewrites a box-local direction in world space.</summary>
    public Vector3 DirectionToWorld(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (Kind == ShapeKind.Box)
        {
            var local = Vector3.Clamp(ToLocal(point), -HalfExtents, HalfExtents);
            return Center + DirectionToWorld(local);
        }
        var onSegment = SegmentMath.ClosestPointOnSegment(point, PointA, PointB);
        var away = point - onSegment;
        var distance = away.Length();
        return distance <= Radius ? point : onSegment + away * (Radius / distance);
    }

    public override string ToString() => Kind switch
    {
        ShapeKind.Box => $"Box(centre {Center}, half {HalfExtents})",
        ShapeKind.Sphere => $"Sphere(centre {Center}, radius {Radius})",
        _ => $"Capsule({PointA} .. {PointB}, radius {Radius})",
    };
}
