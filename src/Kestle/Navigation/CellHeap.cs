using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kestle;

/// <summary>A binary min-heap of cell indices by a float key; it keeps its array, so a search allocates nothing once grown.</summary>
/// <remarks>
/// Each entry holds its cell beside its key, so a step down the heap reads one place per child. The searches' hot code
/// is compiled optimised at its first call (here, in the searches and the fields): the first floods run while the game
/// starts, before the tiered compiler would have reached them.
/// </remarks>
internal sealed class CellHeap
{
    private Entry[] entries = new Entry[256];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Push(int cell, float key)
    {
        if (Count == entries.Length)
            Array.Resize(ref entries, Count * 2);
        ref var first = ref MemoryMarshal.GetArrayDataReference(entries);
        var i = Count++;
        while (i > 0)
        {
            var up = (i - 1) / 2;
            ref var parent = ref Unsafe.Add(ref first, up);
            if (parent.Key <= key)
                break;
            Unsafe.Add(ref first, i) = parent;
            i = up;
        }
        Unsafe.Add(ref first, i) = new Entry(cell, key);
    }

    public int Pop() => Pop(out _);

    /// <summary>Takes the cell of the lowest key off the heap, giving the key it was pushed with.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Pop(out float key)
    {
        if (Count == 0)
            throw new InvalidOperationException("The heap is empty.");
        ref var first = ref MemoryMarshal.GetArrayDataReference(entries);
        var top = first.Cell;
        key = first.Key;
        var count = --Count;
        var last = Unsafe.Add(ref first, count);
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= count)
                break;
            ref var smaller = ref Unsafe.Add(ref first, child);
            if (child + 1 < count)
            {
                ref var right = ref Unsafe.Add(ref first, child + 1);
                if (right.Key < smaller.Key)
                {
                    child++;
                    smaller = ref right;
                }
            }
            if (smaller.Key >= last.Key)
                break;
            Unsafe.Add(ref first, i) = smaller;
            i = child;
        }
        Unsafe.Add(ref first, i) = last;
        return top;
    }

    private readonly record struct Entry(int Cell, float Key);
}
