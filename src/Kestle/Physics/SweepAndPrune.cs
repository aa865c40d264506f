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
    // Proxies whose bounds still reach the sweep line, by kind: movers (bodies, controllers) or still ones,
    // triggers or solids.
    private readonly List<int> moverTriggers = [];
    private readonly List<int> moverSolids = [];
    private readonly List<int> stillTriggers = [];
    private readonly List<int> stillSolids = [];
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
    /// The sweep keeps four lists of the proxies whose bounds still reach the sweep line: movers and still ones, each
    /// split into triggers and solids. A proxy is tested against the lists it can report with: every proxy against
    /// the mover triggers, a trigger also against the mover solids, and a mover also against the still triggers (and
    /// a moving trigger against the still solids). Still proxies, most of the scene, are never tested among
    /// themselves, and each list drops what it left behind when it is next read.
    /// </remarks>
    public void FindPairs(Aabb[] bounds, bool[] trigger, bool[] mover, List<ulong> pairs)
    {
        SortByMinX(bounds);
        moverTriggers.Clear();
        moverSolids.Clear();
        stillTriggers.Clear();
        stillSolids.Clear();
        for (var i = 0; i < count; i++)
        {
            var a = order[i];
            ref readonly var boxA = ref bounds[a];
            var minX = boxA.Min.X;
            var isTrigger = trigger[a];
            Scan(moverTriggers, a, boxA, minX, bounds, pairs);
            if (isTrigger)
                Scan(moverSolids, a, boxA, minX, bounds, pairs);
            if (mover[a])
            {
                Scan(stillTriggers, a, boxA, minX, bounds, pairs);
                if (isTrigger)
                    Scan(stillSolids, a, boxA, minX, bounds, pairs);
                (isTrigger ? moverTriggers : moverSolids).Add(a);
            }
            else
                (isTrigger ? stillTriggers : stillSolids).Add(a);
        }
    }

    /// <summary>Tests <paramref name="a"/> against the proxies of <paramref name="active"/>, dropping those the sweep left behind.</summary>
    private static void Scan(List<int> active, int a, in Aabb boxA, float minX, Aabb[] bounds, List<ulong> pairs)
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
            if (boxA.Overlaps(boxB))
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
