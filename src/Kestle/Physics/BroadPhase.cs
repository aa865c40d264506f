namespace Kestle;

/// <summary>
/// Broad phase: reports the pairs with a trigger and a mover whose bounds overlap and of which a side changed since
/// the last search, looking only from the changed proxies.
/// </summary>
/// <remarks>
/// Proxies that changed lately are kept in a short list; one left unchanged for a number of searches settles into a
/// grid of cells over the ground (x and z), or into a list of its own when it is too wide for the grid, and stays
/// there until it changes again. A changed proxy is tested against the short list, the wide list and the settled
/// proxies of the cells its bounds cover: scenery and resting objects are never visited by a search that did not
/// change them. Nothing is allocated once the arrays have grown to their working size.
/// </remarks>
internal sealed class BroadPhase
{
    private const float CellSize = 2f;
    private const float InverseCellSize = 1f / CellSize;
    private const int BucketMask = 1023;

    /// <summary>A settled proxy covering more cells than this (or unbounded) goes to the wide list.</summary>
    private const int MaxCells = 64;

    /// <summary>Cell coordinates beyond this are treated as unbounded.</summary>
    private const float MaxCellCoordinate = 1 << 20;

    private const byte Absent = 0, Recent = 1, Gridded = 2, Wide = 3;

    private readonly int settleAfter;
    private readonly IdList recent = new();
    private readonly IdList wide = new();
    private readonly IdList gridded = new();
    private readonly IdList changed = new();
    private readonly int[][] buckets = new int[BucketMask + 1][];
    private readonly int[] bucketCounts = new int[BucketMask + 1];
    private byte[] place = new byte[64];
    private bool[] queued = new bool[64];
    private int[] lastChanged = new int[64];
    private int[] seen = new int[64];
    private CellRange[] cells = new CellRange[64];
    private int searches;
    private int query;

    /// <param name="settleAfter">Searches a proxy must stay unchanged before it settles.</param>
    public BroadPhase(int settleAfter = 25)
    {
        this.settleAfter = Math.Max(1, settleAfter);
    }

    public int Count { get; private set; }

    public void Add(int proxy)
    {
        Grow(proxy);
        if (place[proxy] != Absent)
            return;
        place[proxy] = Recent;
        recent.Add(proxy);
        Count++;
        Changed(proxy);
    }

    public void Remove(int proxy)
    {
        if ((uint)proxy >= (uint)place.Length || place[proxy] == Absent)
            return;
        TakeOut(proxy);
        place[proxy] = Absent;
        if (queued[proxy])
        {
            changed.Remove(proxy);
            queued[proxy] = false;
        }
        Count--;
    }

    /// <summary>Notes that the proxy's bounds or kind changed since the last search.</summary>
    public void Changed(int proxy)
    {
        if ((uint)proxy >= (uint)place.Length || place[proxy] == Absent || queued[proxy])
            return;
        queued[proxy] = true;
        changed.Add(proxy);
    }

    /// <summary>
    /// Appends to <paramref name="pairs"/> the key of every pair of proxies whose bounds overlap, of which at least
    /// one is marked in <paramref name="trigger"/> and at least one in <paramref name="mover"/> (a body or a character
    /// controller; both indexed by proxy id): only such pairs can report contacts. Only pairs with a side added or
    /// reported through <see cref="Changed"/> since the last search are reported (every pair with
    /// <paramref name="everyProxyChanged"/>); the caller keeps the others.
    /// </summary>
    public void FindPairs(Aabb[] bounds, bool[] trigger, bool[] mover, bool everyProxyChanged, List<ulong> pairs)
    {
        searches++;
        if (everyProxyChanged)
            ChangeAll();
        var changedIds = changed.Items;
        for (var i = 0; i < changed.Count; i++)
        {
            var a = changedIds[i];
            lastChanged[a] = searches;
            if (place[a] != Recent)
            {
                TakeOut(a);
                place[a] = Recent;
                recent.Add(a);
            }
        }

        for (var i = 0; i < changed.Count; i++)
        {
            var a = changedIds[i];
            queued[a] = false;
            ref readonly var boxA = ref bounds[a];
            var triggerA = trigger[a];
            var moverA = mover[a];
            // Changed proxies are all in the recent list: a pair of two of them is reported from its higher id.
            var items = recent.Items;
            for (var k = 0; k < recent.Count; k++)
            {
                var b = items[k];
                if (b == a || (b < a && lastChanged[b] == searches))
                    continue;
                if ((triggerA || trigger[b]) && (moverA || mover[b]) && boxA.Overlaps(bounds[b]))
                    pairs.Add(PairKey(a, b));
            }
            items = wide.Items;
            for (var k = 0; k < wide.Count; k++)
            {
                var b = items[k];
                if ((triggerA || trigger[b]) && (moverA || mover[b]) && boxA.Overlaps(bounds[b]))
                    pairs.Add(PairKey(a, b));
            }
            if (gridded.Count != 0)
                SearchGrid(a, boxA, triggerA, moverA, bounds, trigger, mover, pairs);
        }
        changed.Count = 0;
        Settle(bounds);
    }

    /// <summary>Tests <paramref name="a"/> against the settled proxies of the cells its bounds cover.</summary>
    private void SearchGrid(int a, in Aabb boxA, bool triggerA, bool moverA, Aabb[] bounds, bool[] trigger, bool[] mover, List<ulong> pairs)
    {
        if (!TryCells(boxA, out var range))
        {
            var items = gridded.Items;
            for (var k = 0; k < gridded.Count; k++)
            {
                var b = items[k];
                if ((triggerA || trigger[b]) && (moverA || mover[b]) && boxA.Overlaps(bounds[b]))
                    pairs.Add(PairKey(a, b));
            }
            return;
        }
        var stamp = ++query;
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var z = range.MinZ; z <= range.MaxZ; z++)
            {
                var bucket = Bucket(x, z);
                var items = buckets[bucket];
                var n = bucketCounts[bucket];
                for (var k = 0; k < n; k++)
                {
                    var b = items[k];
                    if (seen[b] == stamp)
                        continue;
                    seen[b] = stamp;
                    if ((triggerA || trigger[b]) && (moverA || mover[b]) && boxA.Overlaps(bounds[b]))
                        pairs.Add(PairKey(a, b));
                }
            }
        }
    }

    /// <summary>Moves the recent proxies left unchanged long enough into the grid or the wide list.</summary>
    private void Settle(Aabb[] bounds)
    {
        var items = recent.Items;
        for (var k = recent.Count - 1; k >= 0; k--)
        {
            var b = items[k];
            if (searches - lastChanged[b] < settleAfter)
                continue;
            recent.RemoveAt(k);
            if (TryCells(bounds[b], out var range))
            {
                place[b] = Gridded;
                cells[b] = range;
                gridded.Add(b);
                for (var x = range.MinX; x <= range.MaxX; x++)
                    for (var z = range.MinZ; z <= range.MaxZ; z++)
                        AddToBucket(Bucket(x, z), b);
            }
            else
            {
                place[b] = Wide;
                wide.Add(b);
            }
        }
    }

    /// <summary>Every proxy counts as changed: all come back to the recent list and are searched from.</summary>
    private void ChangeAll()
    {
        while (gridded.Count > 0)
        {
            var b = gridded.Items[gridded.Count - 1];
            TakeOut(b);
            place[b] = Recent;
            recent.Add(b);
        }
        while (wide.Count > 0)
        {
            var b = wide.Items[wide.Count - 1];
            wide.RemoveAt(wide.Count - 1);
            place[b] = Recent;
            recent.Add(b);
        }
        for (var k = 0; k < recent.Count; k++)
            Changed(recent.Items[k]);
    }

    /// <summary>Takes the proxy out of the list or the cells it is in; its place is left for the caller to set.</summary>
    private void TakeOut(int proxy)
    {
        switch (place[proxy])
        {
            case Recent:
                recent.Remove(proxy);
                break;
            case Wide:
                wide.Remove(proxy);
                break;
            case Gridded:
                gridded.Remove(proxy);
                var range = cells[proxy];
                for (var x = range.MinX; x <= range.MaxX; x++)
                    for (var z = range.MinZ; z <= range.MaxZ; z++)
                        RemoveFromBucket(Bucket(x, z), proxy);
                break;
        }
    }

    private static bool TryCells(in Aabb box, out CellRange range)
    {
        var minX = MathF.Floor(box.Min.X * InverseCellSize);
        var minZ = MathF.Floor(box.Min.Z * InverseCellSize);
        var maxX = MathF.Floor(box.Max.X * InverseCellSize);
        var maxZ = MathF.Floor(box.Max.Z * InverseCellSize);
        // Written so that NaN fails too.
        if (!(minX >= -MaxCellCoordinate && minZ >= -MaxCellCoordinate && maxX <= MaxCellCoordinate && maxZ <= MaxCellCoordinate &&
              maxX >= minX && maxZ >= minZ && (maxX - minX + 1f) * (maxZ - minZ + 1f) <= MaxCells))
        {
            range = default;
            return false;
        }
        range = new CellRange((int)minX, (int)minZ, (int)maxX, (int)maxZ);
        return true;
    }

    private static int Bucket(int x, int z) => ((x * 73856093) ^ (z * 19349663)) & BucketMask;

    private void AddToBucket(int bucket, int proxy)
    {
        var items = buckets[bucket] ??= new int[4];
        var n = bucketCounts[bucket];
        if (n == items.Length)
            Array.Resize(ref buckets[bucket], n * 2);
        buckets[bucket][n] = proxy;
        bucketCounts[bucket] = n + 1;
    }

    private void RemoveFromBucket(int bucket, int proxy)
    {
        var items = buckets[bucket];
        var n = bucketCounts[bucket];
        var at = Array.IndexOf(items, proxy, 0, n);
        items[at] = items[n - 1];
        bucketCounts[bucket] = n - 1;
    }

    private void Grow(int proxy)
    {
        if (proxy < place.Length)
            return;
        var size = Math.Max(place.Length * 2, proxy + 1);
        Array.Resize(ref place, size);
        Array.Resize(ref queued, size);
        Array.Resize(ref lastChanged, size);
        Array.Resize(ref seen, size);
        Array.Resize(ref cells, size);
        recent.Grow(size);
        wide.Grow(size);
        gridded.Grow(size);
    }

    /// <summary>One key per unordered pair, the lower id in the high half, so sorted keys group by proxy.</summary>
    public static ulong PairKey(int a, int b) =>
        a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    public static int First(ulong key) => (int)(key >> 32);

    public static int Second(ulong key) => (int)(uint)key;

    private readonly record struct CellRange(int MinX, int MinZ, int MaxX, int MaxZ);

    /// <summary>A set of proxy ids in no particular order, with removal in constant time.</summary>
    private sealed class IdList
    {
        public int[] Items = new int[16];
        public int Count;
        private int[] slots = new int[64];

        public void Grow(int size) => Array.Resize(ref slots, Math.Max(slots.Length, size));

        public void Add(int proxy)
        {
            if (Count == Items.Length)
                Array.Resize(ref Items, Count * 2);
            if (proxy >= slots.Length)
                Grow(proxy + 1);
            slots[proxy] = Count;
            Items[Count++] = proxy;
        }

        public void Remove(int proxy) => RemoveAt(slots[proxy]);

        public void RemoveAt(int index)
        {
            var last = Items[--Count];
            Items[index] = last;
            slots[last] = index;
        }
    }
}
