/*
 * Pins the pack-collecting rules: which step follows a landed pack, how many packs a bag takes,
 * which capacities can be drawn, and in what order a money case hands out its packs. The bag rules
 * are checked by direct calls on CollectionBag, while the case test builds a small object tree and
 * runs the component on it.
 */
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Features.Minigames;

public sealed class CollectionRulesTests : GameTest
{
    [Theory]
    [InlineData(true, true, CollectionStep.NextPack)]
    [InlineData(true, false, CollectionStep.TakeAway)]
    [InlineData(false, true, CollectionStep.Burst)]
    [InlineData(false, false, CollectionStep.TakeAway)]
    public void ALandedPackLeadsOnByWhetherItFitAndTheFingerIsDown(bool canPut, bool holding, CollectionStep step) =>
        Assert.Equal(step, CollectionBag.AfterLanding(canPut, holding));

    [Fact]
    public void ABagTakesItsCapacityAndRefusesTheNext()
    {
        var bag = new CollectionBag(4);

        // Six puts against a capacity of four: the fifth and sixth are both refused, and the count
        // stays at 4.
        Assert.Equal([true, true, true, true, false, false], Enumerable.Range(0, 6).Select(_ => bag.PutCash()));
        Assert.Equal(4, bag.CurrentCapacity);
    }

    [Fact]
    public void CapacitiesAreDrawnFromTheWholeRangeBothEndsIncluded()
    {
        // The fixed seed makes the 200 draws repeatable; 6 must turn up, so the upper bound is
        // inclusive.
        GameRandom.InitState(7);

        var drawn = Enumerable.Range(0, 200).Select(_ => CollectionBag.DrawCapacity(4, 6)).ToHashSet();

        Assert.Equal([4, 5, 6], drawn.Order());
    }

    [Fact]
    public void TheCaseHandsOutItsPacksLastFirstAndARefillHoldsEachOnce()
    {
        var root = new GameObject("Case");
        var packs = Enumerable.Range(1, 3).Select(i => new GameObject("Pack " + i)).ToList();
        packs.ForEach(p => p.Transform.SetParent(root.Transform));
        var moneyCase = root.AddComponent<MoneyCaseComponent>();

        moneyCase.ResetCash();
        Assert.Same(packs[2], moneyCase.GetCash());
        // One pack is already out when two resets run in a row, so a reset that appended would
        // leave more than three entries.
        moneyCase.ResetCash();
        moneyCase.ResetCash();

        Assert.Equal(packs, moneyCase.CurrentCash);
        Assert.Equal(packs.AsEnumerable().Reverse(), [moneyCase.GetCash()!, moneyCase.GetCash()!, moneyCase.GetCash()!]);
        Assert.Null(moneyCase.GetCash());
        Assert.False(moneyCase.HavingCash);
    }
}
