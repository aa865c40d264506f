/*
 * Pins the money-counting rules by direct calls on CountingRules: how many stacks a pile gets,
 * which values and fakes are drawn, and what a released stack leads to. The random draws are
 * seeded, so their results repeat from run to run.
 */
using Kestle;

namespace Game.Tests.Features.Minigames;

public sealed class CountingRulesTests
{
    [Fact]
    public void PilesHoldMinToMaxMinusOneStacksAndTheTablesLastValueIsNeverDrawn()
    {
        GameRandom.InitState(11);
        var counts = new HashSet<int>();
        var values = new HashSet<int>();
        for (var i = 0; i < 400; i++)
        {
            counts.Add(CountingRules.DrawCount(5, 8));
            values.Add(CountingRules.DrawValue([100, 200, 500]));
        }

        // The upper bound is exclusive here, so 5 to 8 gives 5, 6 or 7, and 500 is left out as the
        // table's last value.
        Assert.Equal([5, 6, 7], counts.Order());
        Assert.Equal([100, 200], values.Order());
        // A table of one still yields its value, and an empty one yields 0 instead of throwing.
        Assert.Equal(300, CountingRules.DrawValue([300]));
        Assert.Equal(0, CountingRules.DrawValue([]));
    }

    [Fact]
    public void FakesAreDrawnAtTheirChance()
    {
        GameRandom.InitState(5);
        Assert.DoesNotContain(Enumerable.Range(0, 200), _ => CountingRules.DrawFake(0f));
        Assert.All(Enumerable.Range(0, 200), _ => Assert.True(CountingRules.DrawFake(1.01f)));
        var fakes = Enumerable.Range(0, 2000).Count(_ => CountingRules.DrawFake(0.25f));
        // 2000 draws at 0.25 give about 500 fakes; the margin of 100 either way allows for chance.
        Assert.InRange(fakes, 400, 600);
    }

    /// <summary>
    /// A fake already on its way into a machine gives None on the counter or elsewhere, but the
    /// shredder still takes it.
    /// </summary>
    [Theory]
    // target, fake, a stack on its way into a machine => drop
    [InlineData(CountingTarget.Counter, false, false, CountingDrop.Count)]
    [InlineData(CountingTarget.Counter, false, true, CountingDrop.Count)]
    [InlineData(CountingTarget.Counter, true, false, CountingDrop.Refuse)]
    [InlineData(CountingTarget.Counter, true, true, CountingDrop.None)]
    [InlineData(CountingTarget.Shredder, false, false, CountingDrop.Shred)]
    [InlineData(CountingTarget.Shredder, true, true, CountingDrop.Shred)]
    [InlineData(CountingTarget.Elsewhere, false, false, CountingDrop.Return)]
    [InlineData(CountingTarget.Elsewhere, true, true, CountingDrop.None)]
    public void AReleaseIsJudgedByTheMachineUnderIt(CountingTarget target, bool isFake, bool isProcessing, CountingDrop drop) =>
        Assert.Equal(drop, CountingRules.Judge(target, isFake, isProcessing));
}
