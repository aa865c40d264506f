using System.Runtime.CompilerServices;

namespace Kestle;

/// <summary>A binary min-heap of cell indices by a float key; it keeps its arrays, so a search allocates nothing once grown.</summary>
/// <remarks>
/// The searches' hot code is compiled optimised at its first call (here, in the searches and the fields): the first
/// floods run while the game starts, before the tiered compiler would have reached them.
/// </remarks>
internal sealed class CellHeap
{
    private int[] cells = new int[256];
    private float[] keys = new float[256];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Push(int cell, float key)
    {
        if (Count == cells.Length)
        {
            Array.Resize(ref cells, Count * 2);
            Array.Resize(ref keys, Count * 2);
        }
        var i = Count++;
        while (i > 0)
        {
            var up = (i - 1) / 2;
            if (keys[up] <= key)
                break;
            cells[i] = cells[up];
            keys[i] = keys[up];
            i = up;
        }
        cells[i] = cell;
        keys[i] = key;
    }

    public int Pop() => Pop(out _);

    /// <summary>Takes the cell of the lowest key off the heap, giving the key it was pushed with.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Pop(out float key)
    {
        var top = cells[0];
        key = keys[0];
        var lastCell = cells[--Count];
        var lastKey = keys[Count];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= Count)
                break;
            if (child + 1 < Count && keys[child + 1] < keys[child])
                child++;
            if (keys[child] >= lastKey)
                break;
            cells[i] = cells[child];
            keys[i] = keys[child];
            i = child;
        }
        cells[i] = lastCell;
        keys[i] = lastKey;
        return top;
    }
}
