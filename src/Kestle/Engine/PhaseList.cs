namespace Kestle;

/// <summary>
/// The behaviours of one per-frame phase, grouped by execution order. Removal leaves a hole that is closed after
/// the next run, so a behaviour may enable or disable others while the phase runs without allocation.
/// </summary>
internal sealed class PhaseList(int phase, BehaviourCallback callback)
{
    private readonly List<Bucket> buckets = [];

    public int Count { get; private set; }

    public void Add(Behaviour behaviour)
    {
        if (behaviour.PhaseSlots[phase] >= 0)
            return;
        var bucket = BucketFor(behaviour.TypeInfo.Order, create: true)!;
        behaviour.PhaseSlots[phase] = bucket.Items.Count;
        bucket.Items.Add(behaviour);
        Count++;
    }

    public void Remove(Behaviour behaviour)
    {
        var slot = behaviour.PhaseSlots[phase];
        if (slot < 0)
            return;
        var bucket = BucketFor(behaviour.TypeInfo.Order, create: false)!;
        bucket.Items[slot] = null;
        bucket.Holes++;
        behaviour.PhaseSlots[phase] = -1;
        Count--;
    }

    /// <summary>Calls the phase on every member present when the run reached its bucket; joiners wait a frame.</summary>
    public void Run()
    {
        for (var b = 0; b < buckets.Count; b++)
        {
            var bucket = buckets[b];
            var items = bucket.Items;
            var count = items.Count;
            for (var i = 0; i < count; i++)
            {
                var item = items[i];
                if (item != null && !(item.IsUpdateAsleep && callback == BehaviourCallback.Update))
                    item.RunCallback(callback);
            }
            if (bucket.Holes > 0)
                Compact(bucket);
        }
    }

    private void Compact(Bucket bucket)
    {
        var items = bucket.Items;
        var write = 0;
        for (var read = 0; read < items.Count; read++)
        {
            var item = items[read];
            if (item == null)
                continue;
            item.PhaseSlots[phase] = write;
            items[write++] = item;
        }
        items.RemoveRange(write, items.Count - write);
        bucket.Holes = 0;
    }

    private Bucket? BucketFor(int order, bool create)
    {
        var index = 0;
        for (; index < buckets.Count; index++)
        {
            if (buckets[index].Order == order)
                return buckets[index];
            if (buckets[index].Order > order)
                break;
        }
        if (!create)
            return null;
        var bucket = new Bucket(order);
        buckets.Insert(index, bucket);
        return bucket;
    }

    private sealed class Bucket(int order)
    {
        public int Order { get; } = order;
        public List<Behaviour?> Items { get; } = [];
        public int Holes { get; set; }
    }
}
