namespace Kestle;

/// <summary>
/// Broad phase: keeps proxies sorted by the low x of their bounds and reports the pairs with a trigger whose bounds overlap.
/// </summary>
/// <remarks>
/// Objects move little between steps, so the order is repaired by insertion sort in close to linear time. Nothing is
/// allocated once the arrays and the caller's pair list have grown to their working size.
/// </remarks>
internal sealed class SweepAndPrune
{
    private readonly List<int> activeTriggers = [];
    private readonly List<int> activeMovers = [];
    private readonly List<int> activeStill = [];
    private int[] order = new int[64];
    private int count;

    public int Count => count;

    public void Add(int proxy)
    {
        if (count == order.Length)
            Array.Resize(ref order, count * 2);
        order[count++] = proxy;
    }

    public void Remove(int proxy)
    {
        var index = Array.IndexOf(order, proxy, 0, count);
        if (index < 0)
            return;
        Array.Copy(order, index + 1, order, index, count - index - 1);
        count--;
    }

    /// <summary>
    /// Appends to <paramref name="pairs"/> the key of every pair of proxies whose bounds overlap, of which at least
    /// one is marked in <paramref name="trigger"/> and at least one in <paramref name="mover"/> (a body or a character
    /// controller; both indexed by proxy id): only such pairs can report contacts.
    /// </summary>
    /// <remarks>
    /// The sweep keeps lists of the proxies whose bounds still reach the sweep line: triggers, which every proxy is
    /// tested against, and the rest split into movers and still ones, which only a trigger is tested against (a still
    /// trigger only against the movers). A wall of solids or a crowd standing together is never tested among itself,
    /// and each list drops what it left behind when it is next read.
    /// </remarks>
    public void FindPairs(Aabb[] bounds, bool[] trigger, bool[] mover, List<ulong> pairs)
    {
        SortByMinX(bounds);
        activeTriggers.Clear();
        activeMovers.Clear();
        activeStill.Clear();
        for (var i = 0; i < count; i++)
        {
            var a = order[i];
            ref readonly var boxA = ref bounds[a];
            var minX = boxA.Min.X;
            var moves = mover[a];
            Scan(activeTriggers, a, boxA, minX, bounds, moves ? null : mover, pairs);
            if (trigger[a])
            {
                Scan(activeMovers, a, boxA, minX, bounds, null, pairs);
                if (moves)
                    Scan(activeStill, a, boxA, minX, bounds, null, pairs);
                activeTriggers.Add(a);
            }
            else
                (moves ? activeMovers : activeStill).Add(a);
        }
    }

    /// <summary>Tests <paramref name="a"/> against the proxies of <paramref name="active"/>, dropping those the sweep left behind.</summary>
    /// <param name="onlyMovers">When set, only the proxies it marks are paired with <paramref name="a"/>.</param>
    private static void Scan(List<int> active, int a, in Aabb boxA, float minX, Aabb[] bounds, bool[]? onlyMovers, List<ulong> pairs)
    {
        for (var k = 0; k < active.Count; k++)
        {
            var b = active[k];
            ref readonly var boxB = ref bounds[b];
            if (boxB.Max.X < minX)
            {
                active[k] = active[^1];
                active.RemoveAt(active.Count - 1);
                k--;
                continue;
            }
            if ((onlyMovers == null || onlyMovers[b]) && boxA.Overlaps(boxB))
                pairs.Add(PairKey(a, b));
        }
    }

    /// <summary>One key per unordered pair, the lower id in the high half, so sorted keys group by proxy.</summary>
    public static ulong PairKey(int a, int b) =>
        a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    public static int First(ulong key) => (int)(key >> 32);

    public static int Second(ulong key) => (int)(uint)key;

    private void SortByMinX(Aabb[] bounds)
    {
        for (var i = 1; i < count; i++)
        {
            var proxy = order[i];
            var x = bounds[proxy].Min.X;
            var j = i - 1;
            while (j >= 0 && bounds[order[j]].Min.X > x)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = proxy;
        }
    }
}
