using System.Numerics;

namespace Kestle;

/// <summary>
/// Overlap and penetration between two <see cref="WorldShape"/>s: the narrow phase of contact finding, the
/// character controller's push-out and the rigid bodies' contact response.
/// </summary>
/// <remarks>
/// Round shapes meet by the distance between their core segments; a round shape meets a box by the exact distance
/// from its core to the box or, when the core enters the box, by separating axes; two boxes
/// by the fifteen separating axes. Touching without overlap is not a contact.
/// </remarks>
public static class ShapeOverlap
{
    private const float Epsilon = 1e-6f;

    /// <summary>Whether the shapes overlap: the decision of <see cref="TryGetPenetration"/>, without the way out.</summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (!a.Bounds.Overlaps(b.Bounds))
            return false;
        if (a.IsRound && b.IsRound)
            return RoundRound(a, b, out _, out _);
        if (a.IsRound)
            return RoundMeetsBox(a, b);
        if (b.IsRound)
            return RoundMeetsBox(b, a);
        return CentreInside(a, b) || CentreInside(b, a) || BoxesMeet(a, b);
    }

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

    /// <summary><see cref="RoundBox"/>'s decision: a core that enters the box overlaps whatever the push would be.</summary>
    private static bool RoundMeetsBox(in WorldShape round, in WorldShape box)
    {
        var p0 = box.ToLocal(round.PointA);
        var p1 = box.ToLocal(round.PointB);
        var h = box.HalfExtents;
        var radius = round.Radius;
        if (new Aabb(-h, h).IntersectRay(p0, p1 - p0, 1f, out _))
            return true;
        var t = p0 == p1 ? 0f : NearestParameter(p0, p1, h);
        var q = Vector3.Lerp(p0, p1, t);
        var away = q - Vector3.Clamp(q, -h, h);
        return away.LengthSquared() < radius * radius;
    }

    /// <summary>
    /// The segment parameter nearest the box, exactly: between the parameters where a coordinate crosses one of the
    /// box's face planes the squared distance is one quadratic, whose least value on each piece is at its vertex or
    /// an end, and the least of those is the nearest point.
    /// </summary>
    private static float NearestParameter(Vector3 p0, Vector3 p1, Vector3 h)
    {
        var d = p1 - p0;
        Span<float> cuts = stackalloc float[8];
        var count = 0;
        cuts[count++] = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var step = d[axis];
            if (step == 0f)
                continue;
            AddCut(cuts, ref count, (h[axis] - p0[axis]) / step);
            AddCut(cuts, ref count, (-h[axis] - p0[axis]) / step);
        }
        cuts[count++] = 1f;
        InsertionSort.Sort(cuts[..count]);

        var best = float.MaxValue;
        var bestT = 0f;
        for (var k = 0; k + 1 < count; k++)
        {
            var lo = cuts[k];
            var hi = cuts[k + 1];
            var mid = Vector3.Lerp(p0, p1, (lo + hi) * 0.5f);
            // On this piece each coordinate stays above the box, below it or within it: the distance along the axes
            // outside is linear in t, so the squared distance is a quadratic with its vertex at -num / den.
            float num = 0f, den = 0f;
            for (var axis = 0; axis < 3; axis++)
            {
                var face = mid[axis] > h[axis] ? h[axis] : mid[axis] < -h[axis] ? -h[axis] : float.NaN;
                if (float.IsNaN(face))
                    continue;
                num += (p0[axis] - face) * d[axis];
                den += d[axis] * d[axis];
            }
            var t = den > 0f ? Math.Clamp(-num / den, lo, hi) : lo;
            var distance = DistanceSquaredToBox(Vector3.Lerp(p0, p1, t), h);
            if (distance < best)
            {
                best = distance;
                bestT = t;
            }
        }
        return bestT;
    }

    private static void AddCut(Span<float> cuts, ref int count, float t)
    {
        if (t > 0f && t < 1f)
            cuts[count++] = t;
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
        var search = new DepthSearch { Best = float.MaxValue, BestAxis = Vector3.UnitY };
        if (!NoAxisSeparates(a, b, ref search))
        {
            normal = default;
            depth = 0f;
            return false;
        }
        normal = search.BestAxis;
        depth = search.Best;
        return true;
    }

    /// <summary>
    /// True when none of the fifteen axes separates the boxes: the three face axes of each, then the edge axes (the
    /// cross products that are not degenerate), each put to <paramref name="test"/> in that order.
    /// </summary>
    private static bool NoAxisSeparates<T>(in WorldShape a, in WorldShape b, ref T test) where T : struct, IAxisTest
    {
        var offset = a.Center - b.Center;
        for (var i = 0; i < 3; i++)
        {
            if (!test.Overlaps(Axis(a, i), a, b, offset, false) || !test.Overlaps(Axis(b, i), a, b, offset, false))
                return false;
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(Axis(a, i), Axis(b, j));
                if (axis.LengthSquared() < Epsilon)
                    continue;
                if (!test.Overlaps(Vector3.Normalize(axis), a, b, offset, true))
                    return false;
            }
        }
        return true;
    }

    /// <summary>One axis of the box test: false when it separates the boxes.</summary>
    private interface IAxisTest
    {
        bool Overlaps(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 offset, bool isEdge);
    }

    /// <summary>Keeps the axis of least overlap, for the way out.</summary>
    private struct DepthSearch : IAxisTest
    {
        public float Best;
        public Vector3 BestAxis;

        public bool Overlaps(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 offset, bool isEdge) =>
            TestBoxAxis(axis, a, b, offset, isEdge, ref Best, ref BestAxis);
    }

    /// <summary>Only whether the axis separates.</summary>
    private struct SeparationOnly : IAxisTest
    {
        public readonly bool Overlaps(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 offset, bool isEdge) =>
            OverlapAlong(axis, a, b, offset);
    }

    /// <summary>
    /// True when the centre of <paramref name="inner"/> lies inside <paramref name="outer"/> and <paramref name="inner"/>
    /// is thick enough that no axis test could round its overlap down to nothing: the boxes then meet, as
    /// <see cref="BoxBox"/> finds (every axis's overlap is at least the inner box's least half size).
    /// </summary>
    private static bool CentreInside(in WorldShape inner, in WorldShape outer)
    {
        var local = Vector3.Abs(outer.ToLocal(inner.Center));
        var h = outer.HalfExtents;
        if (!(local.X < h.X && local.Y < h.Y && local.Z < h.Z))
            return false;
        var hi = inner.HalfExtents;
        var scale = 1f + Sum(Vector3.Abs(inner.Center - outer.Center)) + Sum(h) + Sum(hi);
        return MathF.Min(hi.X, MathF.Min(hi.Y, hi.Z)) > 1e-4f * scale;
    }

    private static float Sum(Vector3 v) => v.X + v.Y + v.Z;

    /// <summary><see cref="BoxBox"/>'s decision: no axis of the fifteen separates the boxes.</summary>
    private static bool BoxesMeet(in WorldShape a, in WorldShape b)
    {
        var test = default(SeparationOnly);
        return NoAxisSeparates(a, b, ref test);
    }

    /// <summary><see cref="TestBoxAxis"/>'s decision (a NaN overlap does not separate).</summary>
    private static bool OverlapAlong(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 offset) =>
        !(Reach(a, axis) + Reach(b, axis) - MathF.Abs(Vector3.Dot(offset, axis)) <= 0f);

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
