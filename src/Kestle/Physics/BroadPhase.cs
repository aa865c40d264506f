namespace Kestle;

/// <summary>
/// Broad phase: reports the pairs with a trigger and a mover whose bounds overlap and of which a side changed since
/// the last search, looking only from the changed proxies.
/// </summary>
/// <remarks>
/// Every proxy sits in the cells of a grid over the ground (x and z) that its bounds cover, or in a wide list when it
/// covers too many cells (or has no finite bounds); each kind of proxy has a grid of its own. A changed proxy moves to its new cells only when its bounds cover
/// other cells than before, and is tested against the proxies of its cells and the wide list: a search costs what the
/// changed proxies' neighbourhoods hold, and scenery and resting objects are never visited by a search that did not
/// change them. The bounds and kinds a search reads are kept side by side per proxy. Nothing is allocated once the
/// arrays have grown to their working size.
/// </remarks>
internal sealed class BroadPhase
{
    private const float CellSize = 2f;
    private const float InverseCellSize = 1f / CellSize;
    private const int BucketMask = 1023;
    private const int BucketsPerKind = BucketMask + 1;

    /// <summary>A proxy covering more cells than this (or unbounded) goes to the wide list.</summary>
    private const int MaxCells = 64;

    /// <summary>Cell coordinates beyond this are treated as unbounded.</summary>
    private const float MaxCellCoordinate = 1 << 20;

    private const byte TriggerKind = 1, MoverKind = 2, BothKinds = 3;
    private const byte Absent = 0, Gridded = 1, Wide = 2;

    private readonly IdList live = new();
    private readonly IdList wide = new();
    private readonly IdList changed = new();
    // One grid per kind (trigger, mover, both, neither), so a search reads only the kinds its proxy pairs with.
    private readonly int[][] buckets = new int[4 * BucketsPerKind][];
    private readonly int[] bucketCounts = new int[4 * BucketsPerKind];
    private Entry[] entries = new Entry[64];
    private int searches;
    private int query;

    public int Count => live.Count;

    public void Add(int proxy)
    {
        Grow(proxy);
        if (entries[proxy].Live)
            return;
        entries[proxy] = new Entry { Live = true };
        live.Add(proxy);
        Changed(proxy);
    }

    public void Remove(int proxy)
    {
        if ((uint)proxy >= (uint)entries.Length || !entries[proxy].Live)
            return;
        TakeOut(proxy);
        live.Remove(proxy);
        if (entries[proxy].Queued)
            changed.Remove(proxy);
        entries[proxy] = default;
    }

    /// <summary>Notes that the proxy's bounds or kind changed since the last search.</summary>
    public void Changed(int proxy)
    {
        if ((uint)proxy >= (uint)entries.Length)
            return;
        ref var entry = ref entries[proxy];
        if (!entry.Live || entry.Queued)
            return;
        entry.Queued = true;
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
        var search = ++searches;
        if (everyProxyChanged)
        {
            for (var k = 0; k < live.Count; k++)
                Changed(live.Items[k]);
        }
        var changedIds = changed.Items;
        var changedCount = changed.Count;
        for (var i = 0; i < changedCount; i++)
        {
            var a = changedIds[i];
            ref var entry = ref entries[a];
            entry.Box = bounds[a];
            entry.Kind = (byte)((trigger[a] ? TriggerKind : 0) | (mover[a] ? MoverKind : 0));
            entry.ChangedIn = search;
            entry.Queued = false;
            Place(a, ref entry);
        }

        for (var i = 0; i < changedCount; i++)
        {
            var a = changedIds[i];
            ref readonly var entry = ref entries[a];
            if (entry.Place == Wide)
            {
                Search(a, entry, live, search, pairs);
                continue;
            }
            if (wide.Count != 0)
                Search(a, entry, wide, search, pairs);
            SearchCells(a, entry, search, pairs);
        }
        changed.Count = 0;
    }

    /// <summary>Tests <paramref name="a"/> against the proxies of <paramref name="list"/>.</summary>
    private void Search(int a, in Entry entry, IdList list, int search, List<ulong> pairs)
    {
        var items = list.Items;
        for (var k = 0; k < list.Count; k++)
        {
            var b = items[k];
            if (Pairs(a, entry, b, search))
                pairs.Add(PairKey(a, b));
        }
    }

    /// <summary>Tests <paramref name="a"/> against the proxies of the cells it covers, each once.</summary>
    private void SearchCells(int a, in Entry entry, int search, List<ulong> pairs)
    {
        for (var kind = 0; kind < 4; kind++)
        {
            if ((entry.Kind | kind) == BothKinds)
                SearchCells(a, entry, kind, search, pairs);
        }
    }

    private void SearchCells(int a, in Entry entry, int kind, int search, List<ulong> pairs)
    {
        var stamp = ++query;
        var range = entry.Cells;
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var z = range.MinZ; z <= range.MaxZ; z++)
            {
                var bucket = Bucket(kind, x, z);
                var items = buckets[bucket];
                var n = bucketCounts[bucket];
                for (var k = 0; k < n; k++)
                {
                    var b = items[k];
                    ref var other = ref entries[b];
                    if (other.Seen == stamp)
                        continue;
                    other.Seen = stamp;
                    if (Pairs(a, entry, b, search))
                        pairs.Add(PairKey(a, b));
                }
            }
        }
    }

    /// <summary>
    /// Whether <paramref name="a"/> and <paramref name="b"/> make a reported pair: a trigger and a mover between them,
    /// overlapping bounds; a pair of two changed proxies is reported from its higher id only.
    /// </summary>
    private bool Pairs(int a, in Entry entry, int b, int search)
    {
        if (b == a)
            return false;
        ref readonly var other = ref entries[b];
        return (b > a || other.ChangedIn != search) && ((entry.Kind | other.Kind) == BothKinds) && entry.Box.Overlaps(other.Box);
    }

    /// <summary>Puts a changed proxy in the cells its bounds now cover, or in the wide list.</summary>
    private void Place(int proxy, ref Entry entry)
    {
        if (!TryCells(entry.Box, out var range))
        {
            if (entry.Place == Wide)
                return;
            TakeOut(proxy);
            entry.Place = Wide;
            wide.Add(proxy);
            return;
        }
        if (entry.Place == Gridded && entry.Cells == range && entry.PlacedKind == entry.Kind)
            return;
        TakeOut(proxy);
        entry.Place = Gridded;
        entry.Cells = range;
        entry.PlacedKind = entry.Kind;
        for (var x = range.MinX; x <= range.MaxX; x++)
            for (var z = range.MinZ; z <= range.MaxZ; z++)
                AddToBucket(Bucket(entry.Kind, x, z), proxy);
    }

    /// <summary>Takes the proxy out of the cells or the list it is in.</summary>
    private void TakeOut(int proxy)
    {
        ref var entry = ref entries[proxy];
        if (entry.Place == Wide)
            wide.Remove(proxy);
        else if (entry.Place == Gridded)
        {
            var range = entry.Cells;
            for (var x = range.MinX; x <= range.MaxX; x++)
                for (var z = range.MinZ; z <= range.MaxZ; z++)
                    RemoveFromBucket(Bucket(entry.PlacedKind, x, z), proxy);
        }
        entry.Place = Absent;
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

    private static int Bucket(int kind, int x, int z) => kind * BucketsPerKind + (((x * 73856093) ^ (z * 19349663)) & BucketMask);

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
        if (proxy < entries.Length)
            return;
        var size = Math.Max(entries.Length * 2, proxy + 1);
        Array.Resize(ref entries, size);
        live.Grow(size);
        wide.Grow(size);
        changed.Grow(size);
    }

    /// <summary>One key per unordered pair, the lower id in the high half, so sorted keys group by proxy.</summary>
    public static ulong PairKey(int a, int b) =>
        a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    public static int First(ulong key) => (int)(key >> 32);

    public static int Second(ulong key) => (int)(uint)key;

    private readonly record struct CellRange(int MinX, int MinZ, int MaxX, int MaxZ);

    /// <summary>What a search reads of one proxy, side by side.</summary>
    private struct Entry
    {
        public Aabb Box;
        public CellRange Cells;
        public int ChangedIn;
        public int Seen;
        public byte Kind;
        public byte PlacedKind;
        public byte Place;
        public bool Live;
        public bool Queued;
    }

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
