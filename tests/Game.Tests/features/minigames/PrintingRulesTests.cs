/*
 * Feeds fixed steps into the printing dial to pin its arithmetic, then redraws goals from a seeded
 * random source to pin their range and the light.
 */
using Kestle;

namespace Game.Tests.Features.Minigames;

public sealed class PrintingRulesTests
{
    /// <summary>
    /// A minus takes one whatever its size: 5 then -3 leaves 4, not 2.
    /// </summary>
    [Theory]
    // deltas from 0 => display
    [InlineData(new[] { -1 }, 0)]
    [InlineData(new[] { 60, 60 }, 100)]
    [InlineData(new[] { 100, 1 }, 100)]
    [InlineData(new[] { 5, -3 }, 4)]
    [InlineData(new[] { 1, 1, 1, -1 }, 2)]
    public void TheDialStaysWithin0And100AndMinusAlwaysTakesOne(int[] deltas, int display)
    {
        var dial = new PrintingDial();
        foreach (var delta in deltas)
            dial.AddAmount(delta);

        Assert.Equal(display, dial.CurrentAmount);
    }

    [Fact]
    public void GoalsAreDrawnBelowTheUpperBoundAndPrintLightsOnlyOnTheGoal()
    {
        GameRandom.InitState(3);
        var dial = new PrintingDial();
        var goals = new HashSet<int>();
        for (var i = 0; i < 300; i++)
        {
            dial.Reset(10, 20);
            goals.Add(dial.RequiredAmount);
        }
        Assert.Equal(Enumerable.Range(10, 10), goals.Order());

        var lit = new List<bool>();
        for (var i = 0; i <= dial.RequiredAmount + 1; i++)
        {
            lit.Add(dial.IsLit);
            dial.AddAmount(1);
        }
        // The loop ends two past the goal, so two minus steps bring the dial back onto it and must
        // light it again.
        dial.AddAmount(-1);
        dial.AddAmount(-1);
        Assert.Equal(1, lit.Count(l => l));
        Assert.True(lit[dial.RequiredAmount]);
        Assert.True(dial.IsLit);
    }
}
