using System.Runtime.InteropServices;
using Kestle;

namespace Bank.Simulation;

/// <summary>
/// The kinds a stack holds, read from its items only when it holds other items than at the last read (compared by
/// reference, in order) or an object was destroyed since: the stack changes a few thousand times an hour, while
/// the errands look at it every frame.
/// </summary>
/// <remarks>An item's kind is set when it is made and never changes; a destroyed item counts for nothing.</remarks>
public sealed class CarriedKinds
{
    private readonly List<ItemComponent> seen = [];
    private readonly List<ItemType> kinds = [];
    private IReadOnlyList<ItemComponent>? of;
    private long destroyed = -1;
    private int paper;

    /// <summary>The kinds of the live items, each once, in the order they first come from the bottom.</summary>
    public IReadOnlyList<ItemType> Of(IReadOnlyList<ItemComponent> carried)
    {
        Read(carried);
        return kinds;
    }

    /// <summary>The live sheets of printing paper among the items.</summary>
    public int PaperIn(IReadOnlyList<ItemComponent> carried)
    {
        Read(carried);
        return paper;
    }

    private void Read(IReadOnlyList<ItemComponent> carried)
    {
        if (ReferenceEquals(carried, of) && EngineObject.DestroyedCount == destroyed && SameItems(carried))
            return;
        of = carried;
        destroyed = EngineObject.DestroyedCount;
        seen.Clear();
        kinds.Clear();
        paper = 0;
        for (var i = 0; i < carried.Count; i++)
        {
            var item = carried[i];
            seen.Add(item);
            if (!item)
                continue;
            var kind = item.itemType;
            if (kind == ItemType.PrintingPaper)
                paper++;
            if (!kinds.Contains(kind))
                kinds.Add(kind);
        }
    }

    private bool SameItems(IReadOnlyList<ItemComponent> carried)
    {
        if (carried.Count != seen.Count)
            return false;
        var before = CollectionsMarshal.AsSpan(seen);
        if (carried is List<ItemComponent> list)
        {
            // A stack's own list: its items side by side, without a call per item.
            var now = CollectionsMarshal.AsSpan(list);
            for (var i = 0; i < before.Length; i++)
            {
                if (!ReferenceEquals(now[i], before[i]))
                    return false;
            }
            return true;
        }
        for (var i = 0; i < before.Length; i++)
        {
            if (!ReferenceEquals(carried[i], before[i]))
                return false;
        }
        return true;
    }
}
