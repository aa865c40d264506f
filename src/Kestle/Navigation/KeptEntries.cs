using System.Diagnostics.CodeAnalysis;

namespace Kestle;

/// <summary>
/// A bounded table of entries kept by key, the oldest making room once <see cref="Capacity"/> are kept. The room for
/// all of them, and the entries themselves, is made when the first is kept, so keeping one later allocates nothing;
/// an entry is handed out again to be filled anew once its key was dropped.
/// </summary>
internal sealed class KeptEntries<TKey, TEntry>
    where TKey : notnull
    where TEntry : class, new()
{
    private readonly Dictionary<TKey, TEntry> kept = new();
    private readonly Queue<TKey> order = new();
    private readonly Stack<TEntry> spare = new();
    private bool ready;

    public KeptEntries(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        Capacity = capacity;
    }

    public int Capacity { get; }

    public int Count => kept.Count;

    public bool TryGet(TKey key, [MaybeNullWhen(false)] out TEntry entry) => kept.TryGetValue(key, out entry);

    /// <summary>The entry to fill for <paramref name="key"/>, which must not be kept yet; the oldest goes when full.</summary>
    public TEntry Add(TKey key)
    {
        if (!ready)
            MakeRoom();
        if (kept.Count == Capacity)
        {
            var oldest = order.Dequeue();
            spare.Push(kept[oldest]);
            kept.Remove(oldest);
        }
        var entry = spare.Pop();
        kept.Add(key, entry);
        order.Enqueue(key);
        return entry;
    }

    public void Clear()
    {
        foreach (var entry in kept.Values)
            spare.Push(entry);
        kept.Clear();
        order.Clear();
    }

    private void MakeRoom()
    {
        ready = true;
        kept.EnsureCapacity(Capacity);
        order.EnsureCapacity(Capacity);
        spare.EnsureCapacity(Capacity);
        for (var i = 0; i < Capacity; i++)
            spare.Push(new TEntry());
    }
}
