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
    private const int Trigger = 1;
    private const int Mover = 2;

    // Proxies whose bounds still reach the sweep line, by kind (Trigger | Mover): all of them, and the changed ones.
    private readonly ActiveList[] all = [new(), new(), new(), new()];
    private readonly ActiveList[] changed = [new(), new(), new(), new()];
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
    /// controller; both indexed by proxy id): only such pairs can report contacts. Only pairs with a side whose
    /// <paramref name="changedAt"/> is above <paramref name="since"/> are reported; the caller keeps the others.
    /// </summary>
    /// <remarks>
    /// The sweep keeps four lists of the proxies whose bounds still reach the sweep line: movers and still ones, each
    /// split into triggers and solids, and the same four lists of the changed proxies alone. A proxy is tested against
    /// the lists it can report with: every proxy against the mover triggers, a trigger also against the mover solids,
    /// and a mover also against the still triggers (and a moving trigger against the still solids); a changed proxy
    /// against all the proxies of those lists, an unchanged one against the changed ones only. Still proxies, most of
    /// the scene, are never tested among themselves, nor are two unchanged ones, and each list drops what it left
    /// behind when it is next read.
    /// </remarks>
    public void FindPairs(Aabb[] bounds, bool[] trigger, bool[] mover, int[] changedAt, int since, List<ulong> pairs)
    {
        SortByMinX(bounds);
        for (var k = 0; k < 4; k++)
        {
            all[k].Count = 0;
            changed[k].Count = 0;
        }
        for (var i = 0; i < count; i++)
        {
            var a = order[i];
            ref readonly var boxA = ref bounds[a];
            var isChanged = changedAt[a] > since;
            var kind = (trigger[a] ? Trigger : 0) | (mover[a] ? Mover : 0);
            var lists = isChanged ? all : changed;
            ScanIfAny(lists[Mover | Trigger], a, boxA, bounds, pairs);
            if ((kind & Trigger) != 0)
                ScanIfAny(lists[Mover], a, boxA, bounds, pairs);
            if ((kind & Mover) != 0)
            {
                ScanIfAny(lists[Trigger], a, boxA, bounds, pairs);
                if ((kind & Trigger) != 0)
                    ScanIfAny(lists[0], a, boxA, bounds, pairs);
            }
            all[kind].Add(a);
            if (isChanged)
                changed[kind].Add(a);
        }
    }

    private static void ScanIfAny(ActiveList active, int a, in Aabb boxA, Aabb[] bounds, List<ulong> pairs)
    {
        if (active.Count != 0)
            Scan(active, a, boxA, bounds, pairs);
    }

    /// <summary>Tests <paramref name="a"/> against the proxies of <paramref name="active"/>, dropping those the sweep left behind.</summary>
    private static void Scan(ActiveList active, int a, in Aabb boxA, Aabb[] bounds, List<ulong> pairs)
    {
        var minX = boxA.Min.X;
        var items = active.Items;
        var n = active.Count;
        for (var k = 0; k < n; k++)
        {
            var b = items[k];
            ref readonly var boxB = ref bounds[b];
            if (boxB.Max.X < minX)
            {
                items[k--] = items[--n];
                continue;
            }
            if (boxA.Overlaps(boxB))
                pairs.Add(PairKey(a, b));
        }
        active.Count = n;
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

    /// <summary>A list of proxy ids without the bounds checks and version counting of a <see cref="List{T}"/>.</summary>
    private sealed class ActiveList
    {
        public int[] Items = new int[16];
        public int Count;

        public void Add(int proxy)
        {
            if (Count == Items.Length)
                Array.Resize(ref Items, Count * 2);
            Items[Count++] = proxy;
        }
    }
}
