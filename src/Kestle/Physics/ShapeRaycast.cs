/*
 * Finds the entry distance and surface normal of a ray against one placed shape, without keeping
 * any state. The public entry point rejects unusable rays, then rays that miss the shape's bounds,
 * and hands the rest to a slab test for boxes or a capsule test for round shapes. The capsule test
 * takes the nearest entry among two end spheres and the side between them. Its quadratics leave
 * out the direction's squared length, so they give true distances only for a unit direction.
 */
using System.Numerics;

namespace Kestle;

/// <summary>Where a ray first meets a <see cref="WorldShape"/>. A ray that starts inside a shape does not hit it.</summary>
public static class ShapeRaycast
{
    /// <summary>
    /// Limits two different quantities: a direction component in the box test, and in the cylinder
    /// test a value that scales with the squared axis length.
    /// </summary>
    private const float Epsilon = 1e-9f;

    public static bool Raycast(in WorldShape shape, in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (ray.Direction == Vector3.Zero || maxDistance < 0f)
            return false;
        if (!shape.Bounds.IntersectRay(ray.Origin, ray.Direction, maxDistance, out _))
            return false;
        return shape.Kind == ShapeKind.Box
            ? RaycastBox(shape, ray, maxDistance, out distance, out normal)
            : RaycastRound(shape, ray, maxDistance, out distance, out normal);
    }

    private static bool RaycastBox(in WorldShape box, in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        // In the box's own axes each pair of faces is a slab from -h to h, and the ray is inside
        // the box where its three slab intervals overlap.
        var origin = box.ToLocal(ray.Origin);
        var direction = new Vector3(
            Vector3.Dot(ray.Direction, box.AxisX), Vector3.Dot(ray.Direction, box.AxisY), Vector3.Dot(ray.Direction, box.AxisZ));
        var h = box.HalfExtents;
        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        var enterAxis = 0;
        var enterSign = 0f;
        distance = 0f;
        normal = default;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < Epsilon)
            {
                // A ray parallel to this slab never crosses its faces, so it misses if it starts
                // outside and is otherwise unconstrained by this axis.
                if (o < -h[axis] || o > h[axis])
                    return false;
                continue;
            }
            var t1 = (-h[axis] - o) / d;
            var t2 = (h[axis] - o) / d;
            // The low face is entered first, with a negative normal, unless the ray runs down the
            // axis. With h 1, o 5 and d -1, t1 is 6 and t2 is 4, so they swap and the normal turns
            // positive.
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tEnter)
            {
                tEnter = t1;
                enterAxis = axis;
                enterSign = sign;
            }
            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit)
                return false;
        }
        // A negative entry means the ray starts inside or the box lies behind it; a start on a
        // face, heading in, hits at 0.
        if (tEnter < 0f || tEnter > maxDistance)
            return false;
        var local = Vector3.Zero;
        local[enterAxis] = enterSign;
        distance = tEnter;
        normal = box.DirectionToWorld(local);
        return true;
    }

    private static bool RaycastRound(in WorldShape round, in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        var a = round.PointA;
        var b = round.PointB;
        var r = round.Radius;
        distance = 0f;
        normal = default;
        // A start on the surface counts as inside. Later steps rely on the origin being outside,
        // so that the smallest entry is the true first contact.
        if ((ray.Origin - SegmentMath.ClosestPointOnSegment(ray.Origin, a, b)).LengthSquared() <= r * r)
            return false;

        var best = float.PositiveInfinity;
        if (SphereEntry(ray, a, r, out var t))
            best = t;
        // When both ends coincide the shape is a sphere, and the first test already covers it.
        if (b != a && SphereEntry(ray, b, r, out t))
            best = MathF.Min(best, t);
        if (b != a && CylinderEntry(ray, a, b, r, out t))
            best = MathF.Min(best, t);
        if (best > maxDistance)
            return false;
        distance = best;
        var point = ray.GetPoint(best);
        normal = Vector3.Normalize(point - SegmentMath.ClosestPointOnSegment(point, a, b));
        return true;
    }

    private static bool SphereEntry(in Ray ray, Vector3 centre, float radius, out float t)
    {
        var m = ray.Origin - centre;
        var b = Vector3.Dot(m, ray.Direction);
        var c = m.LengthSquared() - radius * radius;
        t = 0f;
        // Outside and heading away, so both roots would lie behind the origin.
        if (b > 0f && c > 0f)
            return false;
        var discriminant = b * b - c;
        if (discriminant < 0f)
            return false;
        // The smaller root is the entry: from 5 away, heading at the centre of a radius 1 sphere,
        // b is -5, c is 24, and t is 5 - 1 = 4.
        t = MathF.Max(0f, -b - MathF.Sqrt(discriminant));
        return true;
    }

    /// <summary>Entry into the side of the cylinder between the capsule's end caps.</summary>
    private static bool CylinderEntry(in Ray ray, Vector3 a, Vector3 b, float radius, out float t)
    {
        var axis = b - a;
        var fromA = ray.Origin - a;
        var axisLengthSquared = axis.LengthSquared();
        var axisDotDirection = Vector3.Dot(axis, ray.Direction);
        var axisDotFrom = Vector3.Dot(axis, fromA);
        var qa = axisLengthSquared - axisDotDirection * axisDotDirection;
        var qb = axisLengthSquared * Vector3.Dot(fromA, ray.Direction) - axisDotFrom * axisDotDirection;
        var qc = axisLengthSquared * fromA.LengthSquared() - axisDotFrom * axisDotFrom - radius * radius * axisLengthSquared;
        t = 0f;
        // The ray runs nearly along the axis, so only the end spheres can be entered.
        if (qa < Epsilon)
            return false;
        var discriminant = qb * qb - qa * qc;
        if (discriminant < 0f)
            return false;
        t = (-qb - MathF.Sqrt(discriminant)) / qa;
        if (t < 0f)
            return false;
        // This is the hit's position along the axis times the axis length, hence the squared
        // limit: halfway along an axis of length 2 gives 2 out of 4. Hits beyond either end are
        // left to the spheres.
        var along = axisDotFrom + t * axisDotDirection;
        return along >= 0f && along <= axisLengthSquared;
    }
}
