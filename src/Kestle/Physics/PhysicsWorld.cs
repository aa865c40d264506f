using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Kestle;

/// <summary>
/// The collision proxies of one engine and the queries over them: trigger contacts (broad phase, then shapes),
/// ray casts and overlap queries. Knows nothing of components; the physics scene maps proxies to colliders.
/// </summary>
/// <remarks>
/// A proxy id stays valid until <see cref="Destroy"/>, after which it may be reused. Proxies that name the same
/// non-zero body never meet each other. Main thread only.
/// </remarks>
internal sealed class PhysicsWorld
{
    private Proxy[] proxies = new Proxy[64];
    private Aabb[] bounds = new Aabb[64];
    private bool[] triggers = new bool[64];
    private bool[] movers = new bool[64];
    private int[] layers = new int[64];
    private int[] changedAt = new int[64];
    // The bounds again, one array per bound, for the overlap queries to test eight at a time; a free id's are NaN.
    private readonly PackedBounds packed = new(64);
    private readonly Stack<int> freeIds = new();
    private readonly BroadPhase broadPhase = new();
    private readonly List<ulong> candidates = new();
    private readonly List<ulong> lastContacts = new();
    private int used;

    // Contact searches are counted; a proxy whose shape, layer, kind or body changed notes the count of the search to
    // come, so a search knows which pairs kept both sides as the last search saw them.
    private int search = 1;
    private int layersSeen = -1;

    public LayerCollisionMatrix Layers { get; } = new();

    /// <summary>Number of live proxies.</summary>
    public int Count => broadPhase.Count;

    /// <summary>One past the highest id ever handed out; ids below it may be live.</summary>
    public int IdLimit => used;

    public int Create(in WorldShape shape, int layer, ProxyFlags flags, int body)
    {
        CheckLayer(layer);
        var id = freeIds.Count > 0 ? freeIds.Pop() : used++;
        if (id >= proxies.Length)
        {
            Array.Resize(ref proxies, proxies.Length * 2);
            Array.Resize(ref bounds, bounds.Length * 2);
            Array.Resize(ref triggers, triggers.Length * 2);
            Array.Resize(ref movers, movers.Length * 2);
            Array.Resize(ref layers, layers.Length * 2);
            Array.Resize(ref changedAt, changedAt.Length * 2);
            packed.Grow(proxies.Length);
        }
        proxies[id] = new Proxy { Shape = shape, Layer = layer, Flags = flags, Body = body, InUse = true };
        SetBounds(id, shape.Bounds);
        triggers[id] = (flags & ProxyFlags.Trigger) != 0;
        movers[id] = (flags & (ProxyFlags.Body | ProxyFlags.Controller)) != 0;
        layers[id] = layer;
        changedAt[id] = search;
        broadPhase.Add(id);
        return id;
    }

    public void Destroy(int id)
    {
        ref var proxy = ref Get(id);
        proxy = default;
        packed.Clear(id);
        triggers[id] = false;
        movers[id] = false;
        changedAt[id] = search;
        broadPhase.Remove(id);
        freeIds.Push(id);
    }

    public bool IsAlive(int id) => (uint)id < (uint)used && proxies[id].InUse;

    public ref readonly WorldShape ShapeOf(int id) => ref Get(id).Shape;

    public int LayerOf(int id) => Get(id).Layer;

    public ProxyFlags FlagsOf(int id) => Get(id).Flags;

    public int BodyOf(int id) => Get(id).Body;

    public void SetShape(int id, in WorldShape shape)
    {
        ref readonly var proxy = ref Get(id);
        Update(id, shape, proxy.Layer, proxy.Flags, proxy.Body);
    }

    /// <summary>Sets the shape, layer, kind and body at once; the broad phase hears of it only if one of them differs.</summary>
    public void Update(int id, in WorldShape shape, int layer, ProxyFlags flags, int body)
    {
        CheckLayer(layer);
        ref var proxy = ref Get(id);
        if (!proxy.Shape.SameAs(shape) || proxy.Layer != layer || proxy.Flags != flags || proxy.Body != body)
            MarkChanged(id);
        proxy.Shape = shape;
        SetBounds(id, shape.Bounds);
        proxy.Layer = layer;
        proxy.Flags = flags;
        proxy.Body = body;
        triggers[id] = (flags & ProxyFlags.Trigger) != 0;
        movers[id] = (flags & (ProxyFlags.Body | ProxyFlags.Controller)) != 0;
        layers[id] = layer;
    }

    public void Set(int id, int layer, ProxyFlags flags, int body) => Update(id, Get(id).Shape, layer, flags, body);

    /// <summary>
    /// Clears <paramref name="contacts"/> and fills it, sorted, with the key of every overlapping pair that reports
    /// trigger contacts: layers that meet, at least one trigger, at least one rigid body or character controller.
    /// </summary>
    /// <remarks>
    /// A pair neither of whose sides changed since the last search is neither found nor tested again: it touches when
    /// it touched then. Only the pairs with a changed side are swept for and tested, and merged with the kept ones.
    /// </remarks>
    public void FindTriggerContacts(List<ulong> contacts)
    {
        contacts.Clear();
        candidates.Clear();
        var matrixVersion = Layers.Version;
        var last = matrixVersion == layersSeen ? search - 1 : int.MinValue;
        broadPhase.FindPairs(bounds, triggers, movers, layers, Layers, last == int.MinValue, candidates);
        var kept = 0;
        for (var i = 0; i < candidates.Count; i++)
        {
            var key = candidates[i];
            ref readonly var a = ref proxies[BroadPhase.First(key)];
            ref readonly var b = ref proxies[BroadPhase.Second(key)];
            if (ReportsTrigger(a, b) && ShapeOverlap.Overlaps(a.Shape, b.Shape))
                candidates[kept++] = key;
        }
        candidates.RemoveRange(kept, candidates.Count - kept);
        SortFew(candidates);

        // Merge the pairs found now with the last search's pairs whose sides are both unchanged.
        int j = 0;
        for (var i = 0; i < lastContacts.Count; i++)
        {
            var key = lastContacts[i];
            if (changedAt[BroadPhase.First(key)] > last || changedAt[BroadPhase.Second(key)] > last)
                continue;
            while (j < candidates.Count && candidates[j] < key)
                contacts.Add(candidates[j++]);
            contacts.Add(key);
        }
        while (j < candidates.Count)
            contacts.Add(candidates[j++]);
        lastContacts.Clear();
        lastContacts.AddRange(contacts);
        layersSeen = matrixVersion;
        search++;
    }

    /// <summary>Sorts the few pairs a search finds touching (the broad phase reports each pair once).</summary>
    private static void SortFew(List<ulong> keys)
    {
        var n = keys.Count;
        if (n > 32)
        {
            keys.Sort();
            return;
        }
        InsertionSort.Sort(CollectionsMarshal.AsSpan(keys));
    }

    private void MarkChanged(int id)
    {
        changedAt[id] = search;
        broadPhase.Changed(id);
    }

    /// <summary>The nearest proxy on <paramref name="ray"/> within <paramref name="maxDistance"/>, or -1.</summary>
    public int Raycast(in Ray ray, float maxDistance, uint layerMask, bool hitTriggers, out float distance, out Vector3 normal)
    {
        var hit = -1;
        distance = maxDistance;
        normal = default;
        for (var id = 0; id < used; id++)
        {
            ref readonly var proxy = ref proxies[id];
            if (!proxy.InUse || !Accepts(proxy, layerMask, hitTriggers, 0))
                continue;
            if (ShapeRaycast.Raycast(proxy.Shape, ray, distance, out var d, out var n) && (hit < 0 || d < distance))
            {
                hit = id;
                distance = d;
                normal = n;
            }
        }
        return hit;
    }

    /// <summary>
    /// Adds to <paramref name="results"/> every proxy overlapping <paramref name="shape"/> on the layers of
    /// <paramref name="layerMask"/>, leaving out those of body <paramref name="ignoreBody"/> (0 leaves out none).
    /// </summary>
    public void Overlap(in WorldShape shape, uint layerMask, bool includeTriggers, int ignoreBody, List<int> results)
    {
        // The bounds first: they sit close together, the proxies' shapes do not.
        var box = shape.Bounds;
        if (!Vector256.IsHardwareAccelerated)
        {
            for (var id = 0; id < used; id++)
            {
                if (box.Overlaps(bounds[id]))
                    OverlapProxy(id, shape, layerMask, includeTriggers, ignoreBody, results);
            }
            return;
        }
        var lanes = new BoxLanes(box);
        // The arrays are a whole number of vectors long; ids never handed out have NaN bounds, which meet nothing.
        for (var k = 0; k < used; k += Vector256<float>.Count)
        {
            var bits = packed.Meets(lanes, k);
            while (bits != 0)
            {
                var id = k + BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                OverlapProxy(id, shape, layerMask, includeTriggers, ignoreBody, results);
            }
        }
    }

    private void OverlapProxy(int id, in WorldShape shape, uint layerMask, bool includeTriggers, int ignoreBody, List<int> results)
    {
        ref readonly var proxy = ref proxies[id];
        if (proxy.InUse && Accepts(proxy, layerMask, includeTriggers, ignoreBody) &&
            ShapeOverlap.Overlaps(shape, proxy.Shape))
            results.Add(id);
    }

    private void SetBounds(int id, in Aabb box)
    {
        bounds[id] = box;
        packed.Set(id, box);
    }

    private bool ReportsTrigger(in Proxy a, in Proxy b)
    {
        var either = a.Flags | b.Flags;
        return (either & ProxyFlags.Trigger) != 0 &&
               (either & (ProxyFlags.Body | ProxyFlags.Controller)) != 0 &&
               (a.Body == 0 || a.Body != b.Body) &&
               Layers.Collides(a.Layer, b.Layer);
    }

    private static bool Accepts(in Proxy proxy, uint layerMask, bool includeTriggers, int ignoreBody) =>
        (layerMask & (1u << proxy.Layer)) != 0 &&
        (includeTriggers || (proxy.Flags & ProxyFlags.Trigger) == 0) &&
        (ignoreBody == 0 || proxy.Body != ignoreBody);

    // The broad phase files proxies by layer.
    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCollisionMatrix.LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }

    private ref Proxy Get(int id)
    {
        if (!IsAlive(id))
            throw new ArgumentOutOfRangeException(nameof(id), id, "No such collision proxy.");
        return ref proxies[id];
    }

    // The small fields first: a look-up that checks the proxy and reads its kind stays on one cache line.
    private struct Proxy
    {
        public bool InUse;
        public ProxyFlags Flags;
        public int Layer;
        public int Body;
        public WorldShape Shape;
    }
}
