using System.Numerics;

namespace Kestle;

/// <summary>
/// The routes planned on one grid round obstacles, kept by their two points (to the bit), the snap distance and
/// whether the goal's distance field served the start: the corners depend on nothing else, so a route asked for again
/// from the same point (a worker at its drop point, clients sent again from where they stand) is read back with the
/// cost it had. Cleared with the grid; the oldest make room once <see cref="Capacity"/> are kept. The room for all of
/// them is made at the first route kept, so keeping one later allocates nothing (but for a route of many corners).
/// </summary>
internal sealed class RouteMemo
{
    /// <summary>Routes kept at once.</summary>
    public const int Capacity = 1024;

    /// <summary>Corners a kept route has room for before its list grows.</summary>
    private const int CornersPerRoute = 16;

    private readonly KeptEntries<Key, Route> kept = new(Capacity);

    /// <summary>Routes read back from what was kept.</summary>
    public long Reused { get; private set; }

    public static Key KeyOf(Vector3 from, Vector3 to, float snapDistance, bool fromField) => new(
        BitConverter.SingleToInt32Bits(from.X), BitConverter.SingleToInt32Bits(from.Y), BitConverter.SingleToInt32Bits(from.Z),
        BitConverter.SingleToInt32Bits(to.X), BitConverter.SingleToInt32Bits(to.Y), BitConverter.SingleToInt32Bits(to.Z),
        BitConverter.SingleToInt32Bits(snapDistance), fromField);

    /// <summary>Fills <paramref name="corners"/> (cleared first) with the route kept under <paramref name="key"/>; false when none is.</summary>
    public bool TryGet(Key key, List<Vector3> corners, out PathStatus status, out int cost)
    {
        if (!kept.TryGet(key, out var route))
        {
            status = default;
            cost = 0;
            return false;
        }
        Reused++;
        corners.Clear();
        corners.AddRange(route.Corners);
        status = route.Status;
        cost = route.Cost;
        return true;
    }

    public void Keep(Key key, List<Vector3> corners, PathStatus status, int cost)
    {
        if (kept.TryGet(key, out _))
            return;
        var route = kept.Add(key);
        route.Corners.Clear();
        route.Corners.AddRange(corners);
        route.Status = status;
        route.Cost = cost;
    }

    public void Clear() => kept.Clear();

    internal readonly record struct Key(int FromX, int FromY, int FromZ, int ToX, int ToY, int ToZ, int Snap, bool FromField);

    private sealed class Route
    {
        public List<Vector3> Corners { get; } = new(CornersPerRoute);

        public PathStatus Status { get; set; }

        public int Cost { get; set; }
    }
}
