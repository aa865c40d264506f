using System.Runtime.InteropServices;
using Kestle;

namespace Bank.Simulation;

/// <summary>
/// The kinds a stack holds, read from its items only when it holds other items than at the last read or an object was
/// destroyed since: the stack changes a few thousand times an hour, while the errands look at it every frame. A
/// stack's own count of changes tells that no item joined or left; a plain list of items is compared by reference,
/// in order.
/// </summary>
/// <remarks>An item's kind is set when it is made and never changes; a destroyed item counts for nothing.</remarks>
public sealed class CarriedKinds
{
    private readonly List<ItemComponent> seen = [];
    private readonly List<ItemType> kinds = [];
    private IReadOnlyList<ItemComponent>? of;
    private StackComponent? ofStack;
    private int stackChanges;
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

    /// <summary>The kinds of the live items on <paramref name="stack"/>, each once, bottom first.</summary>
    public IReadOnlyList<ItemType> Of(StackComponent stack)
    {
        Read(stack);
        return kinds;
    }

    /// <summary>The live sheets of printing paper on <paramref name="stack"/>.</summary>
    public int PaperIn(StackComponent stack)
    {
        Read(stack);
        return paper;
    }

    private void Read(StackComponent stack)
    {
        if (ReferenceEquals(stack, ofStack) && stack.Changes == stackChanges && EngineObject.DestroyedCount == destroyed)
            return;
        Read(stack.GetContents());
        (ofStack, stackChanges) = (stack, stack.Changes);
    }

    private void Read(IReadOnlyList<ItemComponent> carried)
    {
        // A read of any list leaves the stack's count behind: the next read of the stack compares its items.
        ofStack = null;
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
