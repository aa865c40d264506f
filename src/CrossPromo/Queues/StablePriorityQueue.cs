/*
 * Keeps a binary heap in a list beside a dictionary from item to heap index, so a queued item can
 * be found, read or re-ranked without a scan. Enqueue appends and sifts up, Dequeue takes index 0
 * and fills the hole with the last entry, and UpdatePriority rewrites in place and sifts one way.
 * Swap updates both structures together, so the positions match the heap whenever a public method
 * returns.
 */
namespace Tavrin.CrossPromo;

/// <summary>
/// A binary min-heap of distinct items: the smallest priority leaves first, equal priorities in the order they were
/// added; membership, priority read and in-place priority change by item. Not thread-safe.
/// </summary>
public sealed class StablePriorityQueue<T>
    where T : class
{
    private readonly List<(T Item, float Priority, long Order)> heap = new();
    /// <summary>
    /// Compares by reference, so two separate objects that count as equal can both be queued.
    /// </summary>
    private readonly Dictionary<T, int> positions = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Breaks ties between equal priorities; Clear leaves it running.
    /// </summary>
    private long nextOrder;

    public int Count => heap.Count;

    public bool Contains(T item) => positions.ContainsKey(item);

    /// <exception cref="InvalidOperationException">The item is already queued.</exception>
    public void Enqueue(T item, float priority)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (positions.ContainsKey(item))
            throw new InvalidOperationException("The item is already queued.");
        heap.Add((item, priority, nextOrder++));
        positions[item] = heap.Count - 1;
        SiftUp(heap.Count - 1);
    }

    public T Dequeue()
    {
        if (heap.Count == 0)
            throw new InvalidOperationException("The queue is empty.");
        var first = heap[0].Item;
        RemoveAt(0);
        return first;
    }

    /// <summary>
    /// Throws KeyNotFoundException for an item that is not queued, so check Contains first.
    /// </summary>
    public float GetPriority(T item) => heap[positions[item]].Priority;

    /// <summary>Changes a queued item's priority; it keeps its place among equals.</summary>
    public void UpdatePriority(T item, float priority)
    {
        var index = positions[item];
        var old = heap[index];
        heap[index] = (old.Item, priority, old.Order);
        // An unchanged priority takes the SiftDown branch, which stops at once because the order
        // number is unchanged too.
        if (priority < old.Priority)
            SiftUp(index);
        else
            SiftDown(index);
    }

    public void Clear()
    {
        heap.Clear();
        positions.Clear();
    }

    private void RemoveAt(int index)
    {
        positions.Remove(heap[index].Item);
        var last = heap.Count - 1;
        if (index != last)
        {
            heap[index] = heap[last];
            positions[heap[index].Item] = index;
        }
        heap.RemoveAt(last);
        if (index < heap.Count)
        {
            // The entry moved in from the end may belong higher or lower than the hole, so both
            // directions are tried; at most one moves it.
            SiftUp(index);
            SiftDown(index);
        }
    }

    private bool Before(int a, int b) =>
        heap[a].Priority < heap[b].Priority || (heap[a].Priority == heap[b].Priority && heap[a].Order < heap[b].Order);

    private void SiftUp(int index)
    {
        while (index > 0)
        {
            // Children of i sit at 2i+1 and 2i+2, so indexes 3 and 4 both give parent 1.
            var parent = (index - 1) / 2;
            if (!Before(index, parent))
                return;
            Swap(index, parent);
            index = parent;
        }
    }

    private void SiftDown(int index)
    {
        while (true)
        {
            var smallest = index;
            var left = 2 * index + 1;
            if (left < heap.Count && Before(left, smallest))
                smallest = left;
            if (left + 1 < heap.Count && Before(left + 1, smallest))
                smallest = left + 1;
            if (smallest == index)
                return;
            Swap(index, smallest);
            index = smallest;
        }
    }

    private void Swap(int a, int b)
    {
        (heap[a], heap[b]) = (heap[b], heap[a]);
        positions[heap[a].Item] = a;
        positions[heap[b].Item] = b;
    }
}
