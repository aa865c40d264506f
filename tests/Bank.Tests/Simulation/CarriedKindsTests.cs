using Bank.Simulation;
using Kestle;

namespace Bank.Tests.Simulation;

/// <summary>The kinds a stack holds, kept between reads, against the items as they are at each read.</summary>
public sealed class CarriedKindsTests : IDisposable
{
    private readonly Engine engine = new(new SimulatedClock());

    public void Dispose() => engine.Dispose();

    [Fact]
    public void TheKeptKindsFollowEveryItemAddedRemovedSwappedInPlaceAndDestroyed()
    {
        var stack = new List<ItemComponent>();
        var kinds = new CarriedKinds();
        void ReadAndCompare()
        {
            // Read twice, as errands do within one decision, and against the live items themselves.
            kinds.Of(stack);
            var live = stack.Where(item => item).ToList();
            Assert.Equal(live.Select(item => item.itemType).Distinct(), kinds.Of(stack));
            Assert.Equal(live.Count(item => item.itemType == ItemType.PrintingPaper), kinds.PaperIn(stack));
        }

        ReadAndCompare();
        stack.AddRange([Item(ItemType.Cash), Item(ItemType.Cash), Item(ItemType.PrintingPaper)]);
        ReadAndCompare();
        // Same count, one item swapped for another of a new kind.
        stack[1] = Item(ItemType.Gold);
        ReadAndCompare();
        // Destroyed where it lies, the list untouched.
        EngineObject.DestroyImmediate(stack[2].GameObject);
        ReadAndCompare();
        Assert.Equal(0, kinds.PaperIn(stack));
        stack.RemoveAt(0);
        ReadAndCompare();
        Assert.Equal([ItemType.Gold], kinds.Of(stack));
        // Another list holding the same items reads the same.
        Assert.Equal([ItemType.Gold], kinds.Of(stack.ToArray()));
    }

    [Fact]
    public void KindsReadByTheStacksCountFollowEveryWayAnItemJoinsOrLeavesAndReadsOfOtherLists()
    {
        var stack = new GameObject("Carrier").AddComponent<StackComponent>();
        stack.capacity = 8;
        var kinds = new CarriedKinds();
        void ReadAndCompare()
        {
            kinds.Of(stack);
            var live = stack.GetContents().Where(item => item).ToList();
            Assert.Equal(live.Select(item => item.itemType).Distinct(), kinds.Of(stack));
            Assert.Equal(live.Count(item => item.itemType == ItemType.PrintingPaper), kinds.PaperIn(stack));
        }
        void Add(ItemType kind) => stack.AddToStack(Item(kind), useTweening: false);

        ReadAndCompare();
        Add(ItemType.Cash);
        Add(ItemType.PrintingPaper);
        Add(ItemType.Gold);
        ReadAndCompare();
        stack.GetFromStack(ItemType.PrintingPaper);
        ReadAndCompare();
        Add(ItemType.PrintingPaper);
        ReadAndCompare();
        stack.RemoveForDeposit(0, staggered: false);
        ReadAndCompare();
        stack.GetFromStackTop();
        ReadAndCompare();
        Add(ItemType.Cash);
        stack.GetFromStackTopSimple();
        ReadAndCompare();
        EngineObject.DestroyImmediate(stack.GetContents()[0].GameObject);
        ReadAndCompare();
        // A read of another list in between: the stack's next read is its own again.
        Add(ItemType.Cash);
        ReadAndCompare();
        Assert.Equal([ItemType.Gold], kinds.Of([Item(ItemType.Gold)]));
        ReadAndCompare();
        Assert.Equal([ItemType.Cash], kinds.Of(stack));
        while (stack.GetFromStackTopSimple() is not null)
        {
        }
    }

    private static ItemComponent Item(ItemType kind)
    {
        var item = new GameObject(kind.ToString()).AddComponent<ItemComponent>();
        item.itemType = kind;
        return item;
    }
}
