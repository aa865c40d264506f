using System.Numerics;

namespace Kestle;

/// <summary>
/// The routes planned on one grid round obstacles, kept by their two points (to the bit), the snap distance and
/// whether the goal's distance field served the start: the corners depend on nothing else, so a route asked for again
/// from the same point (a worker at its drop point, clients sent again from where they stand) is read back with the
/// cost it had. Cleared with the grid; the oldest make room once <see cref="Capacity"/> are kept.
/// </summary>
internal sealed class RouteMemo
{
    /// <summary>Routes kept at once.</summary>
    public const int Capacity = 1024;

    private readonly Dictionary<Key, Route> kept = new();
    private readonly Queue<Key> order = new();
    private readonly Stack<Route> spare = new();

    /// <summary>Routes read back from what was kept.</summary>
    public long Reused { get; private set; }

    public static Key KeyOf(Vector3 from, Vector3 to, float snapDistance, bool fromField) => new(
        BitConverter.SingleToInt32Bits(from.X), BitConverter.SingleToInt32Bits(from.Y), BitConverter.SingleToInt32Bits(from.Z),
        BitConverter.SingleToInt32Bits(to.X), BitConverter.SingleToInt32Bits(to.Y), BitConverter.SingleToInt32Bits(to.Z),
        BitConverter.SingleToInt32Bits(snapDistance), fromField);

    /// <summary>Fills <paramref name="corners"/> (cleared first) with the route kept under <paramref name="key"/>; false when none is.</summary>
    public bool TryGet(Key key, List<Vector3> corners, out PathStatus status, out int cost)
    {
        if (!kept.TryGetValue(key, out var route))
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
        if (kept.ContainsKey(key))
            return;
        if (kept.Count == Capacity)
        {
            var oldest = order.Dequeue();
            spare.Push(kept[oldest]);
            kept.Remove(oldest);
        }
        var route = spare.Count > 0 ? spare.Pop() : new Route();
        route.Corners.Clear();
        route.Corners.AddRange(corners);
        route.Status = status;
        route.Cost = cost;
        kept.Add(key, route);
        order.Enqueue(key);
    }

    public void Clear()
    {
        foreach (var route in kept.Values)
            spare.Push(route);
        kept.Clear();
        order.Clear();
    }

    internal readonly record struct Key(int FromX, int FromY, int FromZ, int ToX, int ToY, int ToZ, int Snap, bool FromField);

    private sealed class Route
    {
        public List<Vector3> Corners { get; } = new();

        public PathStatus Status { get; set; }

        public int Cost { get; set; }
    }
}
