using System.Numerics;

namespace Kestle;

/// <summary>
/// Overlap and penetration between two <see cref="WorldShape"/>s: the narrow phase of contact finding, the
/// character controller's push-out and the rigid bodies' contact response.
/// </summary>
/// <remarks>
/// Round shapes meet by the distance between their core segments; a round shape meets a box by the distance from
/// its core to the box (minimised along the segment) or, when the core enters the box, by separating axes; two boxes
/// by the fifteen separating axes. Touching without overlap is not a contact.
/// </remarks>
public static class ShapeOverlap
{
    private const float Epsilon = 1e-6f;
    private const int SegmentSearchSteps = 32;

    public static bool Overlaps(in WorldShape a, in WorldShape b) => TryGetPenetration(a, b, out _, out _);

    /// <summary>
    /// When the shapes overlap, gives the unit <paramref name="normal"/> along which <paramref name="a"/> leaves
    /// <paramref name="b"/> soonest, and the <paramref name="depth"/> it must travel.
    /// </summary>
    public static bool TryGetPenetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        if (!a.Bounds.Overlaps(b.Bounds))
            return false;
        if (a.IsRound && b.IsRound)
            return RoundRound(a, b, out normal, out depth);
        if (a.IsRound)
            return RoundBox(a, b, out normal, out depth);
        if (b.IsRound)
        {
            var hit = RoundBox(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }
        return BoxBox(a, b, out normal, out depth);
    }

    private static bool RoundRound(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        SegmentMath.ClosestPoints(a.PointA, a.PointB, b.PointA, b.PointB, out var onA, out var onB);
        var delta = onA - onB;
        var reach = a.Radius + b.Radius;
        var distanceSquared = delta.LengthSquared();
        if (distanceSquared >= reach * reach)
        {
            normal = default;
            depth = 0f;
            return false;
        }
        var distance = MathF.Sqrt(distanceSquared);
        normal = distance > Epsilon ? delta / distance : Fallback(a.Center - b.Center);
        depth = reach - distance;
        return true;
    }

    /// <summary>Round shape against a box; the normal points from the box towards the round shape.</summary>
    private static bool RoundBox(in WorldShape round, in WorldShape box, out Vector3 normal, out float depth)
    {
        var p0 = box.ToLocal(round.PointA);
        var p1 = box.ToLocal(round.PointB);
        var h = box.HalfExtents;
        var radius = round.Radius;
        if (new Aabb(-h, h).IntersectRay(p0, p1 - p0, 1f, out _))
            return DeepRoundBox(p0, p1, h, radius, box, out normal, out depth);

        var t = p0 == p1 ? 0f : NearestParameter(p0, p1, h);
        var q = Vector3.Lerp(p0, p1, t);
        var away = q - Vector3.Clamp(q, -h, h);
        var distanceSquared = away.LengthSquared();
        if (distanceSquared >= radius * radius)
        {
            normal = default;
            depth = 0f;
            return false;
        }
        var distance = MathF.Sqrt(distanceSquared);
        normal = box.DirectionToWorld(away / distance);
        depth = radius - distance;
        return true;
    }

    /// <summary>The segment parameter nearest the box; the squared distance to a box is convex along a segment.</summary>
    private static float NearestParameter(Vector3 p0, Vector3 p1, Vector3 h)
    {
        var lo = 0f;
        var hi = 1f;
        for (var i = 0; i < SegmentSearchSteps; i++)
        {
            var m1 = lo + (hi - lo) / 3f;
            var m2 = hi - (hi - lo) / 3f;
            if (DistanceSquaredToBox(Vector3.Lerp(p0, p1, m1), h) <= DistanceSquaredToBox(Vector3.Lerp(p0, p1, m2), h))
                hi = m2;
            else
                lo = m1;
        }
        return (lo + hi) * 0.5f;
    }

    private static float DistanceSquaredToBox(Vector3 local, Vector3 h) => (local - Vector3.Clamp(local, -h, h)).LengthSquared();

    /// <summary>The core segment enters the box: the least push along the box's faces or the segment-edge axes.</summary>
    private static bool DeepRoundBox(Vector3 p0, Vector3 p1, Vector3 h, float radius, in WorldShape box,
        out Vector3 normal, out float depth)
    {
        var mid = (p0 + p1) * 0.5f;
        var half = (p1 - p0) * 0.5f;
        var best = float.MaxValue;
        var bestAxis = Vector3.UnitY;
        for (var i = 0; i < 3; i++)
            TryAxis(Unit(i), mid, half, h, radius, ref best, ref bestAxis);
        if (half.LengthSquared() > Epsilon)
        {
            var direction = Vector3.Normalize(half);
            for (var i = 0; i < 3; i++)
            {
                var axis = Vector3.Cross(direction, Unit(i));
                if (axis.LengthSquared() > Epsilon)
                    TryAxis(Vector3.Normalize(axis), mid, half, h, radius, ref best, ref bestAxis);
            }
        }
        normal = box.DirectionToWorld(bestAxis);
        depth = best;
        return true;
    }

    private static void TryAxis(Vector3 axis, Vector3 mid, Vector3 half, Vector3 h, float radius,
        ref float best, ref Vector3 bestAxis)
    {
        var boxReach = h.X * MathF.Abs(axis.X) + h.Y * MathF.Abs(axis.Y) + h.Z * MathF.Abs(axis.Z);
        var along = Vector3.Dot(mid, axis);
        var overlap = boxReach + MathF.Abs(Vector3.Dot(half, axis)) + radius - MathF.Abs(along);
        if (overlap < best)
        {
            best = overlap;
            bestAxis = along >= 0f ? axis : -axis;
        }
    }

    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        var offset = a.Center - b.Center;
        var best = float.MaxValue;
        var bestAxis = Vector3.UnitY;
        normal = default;
        depth = 0f;
        for (var i = 0; i < 3; i++)
        {
            if (!TestBoxAxis(Axis(a, i), a, b, offset, false, ref best, ref bestAxis) ||
                !TestBoxAxis(Axis(b, i), a, b, offset, false, ref best, ref bestAxis))
                return false;
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(Axis(a, i), Axis(b, j));
                if (axis.LengthSquared() < Epsilon)
                    continue;
                if (!TestBoxAxis(Vector3.Normalize(axis), a, b, offset, true, ref best, ref bestAxis))
                    return false;
            }
        }
        normal = bestAxis;
        depth = best;
        return true;
    }

    /// <summary>False when <paramref name="axis"/> separates the boxes; edge axes must beat face axes clearly to win.</summary>
    private static bool TestBoxAxis(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 offset, bool isEdge,
        ref float best, ref Vector3 bestAxis)
    {
        var along = Vector3.Dot(offset, axis);
        var overlap = Reach(a, axis) + Reach(b, axis) - MathF.Abs(along);
        if (overlap <= 0f)
            return false;
        var score = isEdge ? overlap * 1.05f + 1e-4f : overlap;
        if (score < best)
        {
            best = overlap;
            bestAxis = along >= 0f ? axis : -axis;
        }
        return true;
    }

    private static float Reach(in WorldShape box, Vector3 axis) =>
        box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    private static Vector3 Axis(in WorldShape box, int index) => index switch
    {
        0 => box.AxisX,
        1 => box.AxisY,
        _ => box.AxisZ,
    };

    private static Vector3 Unit(int index) => index switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    /// <summary>A separating direction for shapes whose cores coincide: apart by their centres, else along +X.</summary>
    private static Vector3 Fallback(Vector3 centreOffset) =>
        centreOffset.LengthSquared() > Epsilon ? Vector3.Normalize(centreOffset) : Vector3.UnitX;
}
