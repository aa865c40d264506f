using System.Numerics;
using System.Runtime.Intrinsics;

namespace Kestle;

/// <summary>
/// Broad phase: reports the pairs with a trigger and a mover whose bounds overlap, whose layers meet and of which a
/// side changed since the last search, looking only from the changed proxies.
/// </summary>
/// <remarks>
/// The proxies are kept by kind (trigger, mover, both, neither) and layer in packed sets of bounds
/// (<see cref="PackedBounds"/>), so a changed proxy is tested only against the kinds it can pair with on the layers
/// its own meets, eight bounds at a time. A search reads the bounds of those sets once per changed proxy
/// and nothing of the others: a step in which nothing changed costs nothing, and only a change of kind or layer
/// moves a proxy between sets. Nothing is allocated once the arrays have grown to their working size.
/// </remarks>
internal sealed class BroadPhase
{
    private const int TriggerKind = 1, MoverKind = 2, BothKinds = 3;
    private const int Layers = LayerCollisionMatrix.LayerCount;
    private const byte Unplaced = 255;

    // One set per kind and layer, made when first needed, at kind * Layers + layer; per kind, the layers whose set
    // holds proxies, one bit each.
    private readonly BoundsSet?[] sets = new BoundsSet?[4 * Layers];
    private readonly uint[] occupied = new uint[4];
    private readonly List<int> changed = new();
    private Entry[] entries = new Entry[64];
    private int searches;

    public int Count { get; private set; }

    public void Add(int proxy)
    {
        Grow(proxy);
        if (entries[proxy].Live)
            return;
        entries[proxy] = new Entry { Live = true, Set = Unplaced };
        Count++;
        Changed(proxy);
    }

    public void Remove(int proxy)
    {
        if ((uint)proxy >= (uint)entries.Length || !entries[proxy].Live)
            return;
        ref var entry = ref entries[proxy];
        if (entry.Set != Unplaced)
            TakeOut(proxy, ref entry);
        if (entry.Queued)
            changed.Remove(proxy);
        entry = default;
        Count--;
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
    /// controller), and whose layers (<paramref name="layer"/>) meet in <paramref name="matrix"/>; the arrays are
    /// indexed by proxy id. Only such pairs can report contacts. Only pairs with a side added or reported through
    /// <see cref="Changed"/> since the last search are reported (every pair with <paramref name="everyProxyChanged"/>,
    /// which a change of the matrix needs); the caller keeps the others.
    /// </summary>
    public void FindPairs(Aabb[] bounds, bool[] trigger, bool[] mover, int[] layer, LayerCollisionMatrix matrix,
        bool everyProxyChanged, List<ulong> pairs)
    {
        var search = ++searches;
        if (everyProxyChanged)
        {
            for (var id = 0; id < entries.Length; id++)
                Changed(id);
        }
        for (var i = 0; i < changed.Count; i++)
        {
            var a = changed[i];
            ref var entry = ref entries[a];
            var kind = (trigger[a] ? TriggerKind : 0) | (mover[a] ? MoverKind : 0);
            var set = kind * Layers + layer[a];
            if (entry.Set != set)
            {
                if (entry.Set != Unplaced)
                    TakeOut(a, ref entry);
                entry.Set = (byte)set;
                entry.Index = SetAt(set).Add(a);
                occupied[kind] |= 1u << layer[a];
            }
            sets[set]!.Set(entry.Index, bounds[a]);
            entry.ChangedIn = search;
            entry.Queued = false;
        }

        for (var i = 0; i < changed.Count; i++)
        {
            var a = changed[i];
            var kind = entries[a].Set / Layers;
            var meets = matrix.MaskOf(layer[a]);
            ref readonly var box = ref bounds[a];
            // The box spread over the lanes once for the sets it is tested against.
            var lanes = Vector256.IsHardwareAccelerated ? new BoxLanes(box) : default;
            for (var other = 0; other < 4; other++)
            {
                if ((kind | other) != BothKinds)
                    continue;
                var layers = occupied[other] & meets;
                while (layers != 0)
                {
                    var l = BitOperations.TrailingZeroCount(layers);
                    layers &= layers - 1;
                    Search(a, box, lanes, sets[other * Layers + l]!, search, pairs);
                }
            }
        }
        changed.Clear();
    }

    private BoundsSet SetAt(int set) => sets[set] ??= new BoundsSet();

    /// <summary>
    /// Tests <paramref name="a"/> against every proxy of <paramref name="set"/>; a pair of two changed proxies is
    /// reported from its higher id only.
    /// </summary>
    private void Search(int a, in Aabb box, in BoxLanes lanes, BoundsSet set, int search, List<ulong> pairs)
    {
        var n = set.Count;
        var k = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            // The sets' arrays are a whole number of vectors long, the unused end filled with NaN, which meets nothing.
            for (; k < n; k += Vector256<float>.Count)
            {
                var bits = set.Bounds.Meets(lanes, k);
                while (bits != 0)
                {
                    var index = k + BitOperations.TrailingZeroCount(bits);
                    bits &= bits - 1;
                    Report(a, set.Ids[index], search, pairs);
                }
            }
            return;
        }
        for (; k < n; k++)
        {
            if (set.Bounds.Meets(box, k))
                Report(a, set.Ids[k], search, pairs);
        }
    }

    private void Report(int a, int b, int search, List<ulong> pairs)
    {
        if (b != a && (b > a || entries[b].ChangedIn != search))
            pairs.Add(PairKey(a, b));
    }

    private void TakeOut(int proxy, ref Entry entry)
    {
        var set = sets[entry.Set]!;
        var moved = set.RemoveAt(entry.Index);
        if (moved >= 0)
            entries[moved].Index = entry.Index;
        if (set.Count == 0)
            occupied[entry.Set / Layers] &= ~(1u << (entry.Set % Layers));
        entry.Set = Unplaced;
    }

    private void Grow(int proxy)
    {
        if (proxy < entries.Length)
            return;
        Array.Resize(ref entries, Math.Max(entries.Length * 2, proxy + 1));
    }

    /// <summary>One key per unordered pair, the lower id in the high half, so sorted keys group by proxy.</summary>
    public static ulong PairKey(int a, int b) =>
        a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    public static int First(ulong key) => (int)(key >> 32);

    public static int Second(ulong key) => (int)(uint)key;

    private struct Entry
    {
        public int Index;
        public int ChangedIn;
        public byte Set;
        public bool Live;
        public bool Queued;
    }

    /// <summary>The bounds of one kind of proxy on one layer, packed, in no particular order.</summary>
    private sealed class BoundsSet
    {
        // A whole number of vectors (eight floats).
        private const int InitialSize = 16;

        public readonly PackedBounds Bounds = new(InitialSize);
        public int[] Ids = new int[InitialSize];
        public int Count;

        /// <summary>Adds the proxy (its bounds still to be set) and returns its index.</summary>
        public int Add(int proxy)
        {
            if (Count == Ids.Length)
            {
                var size = Ids.Length * 2;
                Array.Resize(ref Ids, size);
                Bounds.Grow(size);
            }
            Ids[Count] = proxy;
            return Count++;
        }

        public void Set(int index, in Aabb box) => Bounds.Set(index, box);

        /// <summary>Removes the entry at <paramref name="index"/>; returns the proxy moved into its place, or -1.</summary>
        public int RemoveAt(int index)
        {
            var last = --Count;
            var moved = -1;
            if (index != last)
            {
                moved = Ids[last];
                Ids[index] = moved;
                Bounds.Copy(last, index);
            }
            Bounds.Clear(last);
            return moved;
        }
    }
}
