using System.Numerics;

namespace Kestle;

/// <summary>
/// A Catmull-Rom curve through a list of points, walked at constant speed: each segment is sampled
/// <c>resolution</c> times into a table of arc lengths. Buffers grow to the longest path seen and are reused.
/// </summary>
internal sealed class CatmullRomPath
{
    private Vector3[] points = new Vector3[8];
    private float[] lengths = new float[32];
    private int sampleCount;

    // The sample the last point fell in: a tween asks for points a little further on each frame.
    private int cursor;

    public int PointCount { get; private set; }

    public int Resolution { get; private set; } = 10;

    public float Length => sampleCount == 0 ? 0 : lengths[sampleCount - 1];

    public Vector3 this[int index] => points[index];

    /// <summary>Sets the waypoints, leaving slot 0 for the start point that <see cref="Build"/> receives.</summary>
    public void SetWaypoints(ReadOnlySpan<Vector3> waypoints, int resolution)
    {
        if (waypoints.Length == 0)
            throw new ArgumentException("A path needs at least one waypoint.", nameof(waypoints));
        Resolution = Math.Max(1, resolution);
        PointCount = waypoints.Length + 1;
        if (points.Length < PointCount)
            points = new Vector3[Math.Max(PointCount, points.Length * 2)];
        waypoints.CopyTo(points.AsSpan(1));
        sampleCount = 0;
    }

    /// <summary>Puts <paramref name="start"/> first and measures the curve.</summary>
    public void Build(Vector3 start)
    {
        points[0] = start;
        cursor = 0;
        var segments = PointCount - 1;
        sampleCount = segments * Resolution;
        if (lengths.Length < sampleCount)
            lengths = new float[Math.Max(sampleCount, lengths.Length * 2)];
        var total = 0f;
        var previous = start;
        for (var i = 0; i < sampleCount; i++)
        {
            var next = Evaluate(i / Resolution, (float)(i % Resolution + 1) / Resolution);
            total += Vector3.Distance(previous, next);
            lengths[i] = total;
            previous = next;
        }
    }

    /// <summary>The point at share <paramref name="progress"/> (clamped to 0..1) of the curve's length.</summary>
    public Vector3 PointAt(float progress)
    {
        if (progress <= 0f)
            return points[0];
        if (progress >= 1f || Length <= 0f)
            return points[PointCount - 1];
        var distance = progress * Length;
        var lo = FirstSampleReaching(distance);
        var before = lo == 0 ? 0f : lengths[lo - 1];
        var span = lengths[lo] - before;
        var within = span > 0 ? (distance - before) / span : 0f;
        var t = (lo % Resolution + within) / Resolution;
        return Evaluate(lo / Resolution, t);
    }

    public void Clear()
    {
        PointCount = 0;
        sampleCount = 0;
        cursor = 0;
    }

    /// <summary>The first sample whose length reaches <paramref name="distance"/> (the last one if none does), walked to from the last answer.</summary>
    private int FirstSampleReaching(float distance)
    {
        var last = sampleCount - 1;
        var i = Math.Min(cursor, last);
        while (i < last && lengths[i] < distance)
            i++;
        while (i > 0 && lengths[i - 1] >= distance)
            i--;
        cursor = i;
        return i;
    }

    /// <summary>The curve on segment <paramref name="segment"/> (from point i to i+1) at parameter <paramref name="t"/>.</summary>
    private Vector3 Evaluate(int segment, float t)
    {
        var p1 = points[segment];
        var p2 = points[segment + 1];
        // Ends are extended by mirroring the neighbour, so the curve starts and ends heading along its first and last chords.
        var p0 = segment > 0 ? points[segment - 1] : 2 * p1 - p2;
        var p3 = segment + 2 < PointCount ? points[segment + 2] : 2 * p2 - p1;
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }
}
