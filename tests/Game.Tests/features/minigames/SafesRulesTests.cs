/*
 * Pins how a safe's dial turns resting on a digit into a selection, and how the code consumes
 * selected digits. The ticker is stepped one frame per Tick, with Enter and Exit standing for the
 * pointer's moves between digits. The code is tested apart from it: Matches only asks about a
 * digit, and AddProgress is what moves on to the next.
 */
using Kestle;

namespace Game.Tests.Features.Minigames;

public sealed class SafesRulesTests
{
    /// <summary>
    /// Ticks the given number of frames and gathers the digits selected meanwhile, so an empty list
    /// means that no frame selected anything.
    /// </summary>
    private static List<int> Rest(SafeTicker ticker, int frames)
    {
        var selected = new List<int>();
        for (var i = 0; i < frames; i++)
        {
            if (ticker.Tick() is { } digit)
                selected.Add(digit);
        }
        return selected;
    }

    [Fact]
    public void ADigitIsSelectedAfterItsFramesOncePerVisitAndAgainAfterLeavingAndComingBack()
    {
        // By default a digit needs 16 frames: 15 select nothing and the sixteenth selects 4. The
        // counter then stops at 16, so resting for longer does not select it again.
        var ticker = new SafeTicker();
        ticker.Enter(4);
        Assert.Empty(Rest(ticker, 15));
        Assert.Equal([4], Rest(ticker, 1));
        Assert.Empty(Rest(ticker, 100));
        Assert.Equal(16f, ticker.Counter);

        Assert.Equal(4, ticker.Exit(4));
        Assert.Equal(0f, ticker.Counter);
        Assert.Empty(Rest(ticker, 20));
        ticker.Enter(4);
        Assert.Equal([4], Rest(ticker, 16));
    }

    [Fact]
    public void EnteringKeepsTheCountSoATouchingNeighbourIsSelectedAtOnceAndLeavingTheFirstDoesNotResetIt()
    {
        var ticker = new SafeTicker(tickTime: 10);
        ticker.Enter(2);
        Assert.Equal([2], Rest(ticker, 10));
        // The counter already stands at 10 from digit 2 and is kept, so one more frame selects 3.
        // Leaving 2 returns null because 2 is no longer the current digit.
        ticker.Enter(3);
        Assert.Null(ticker.Exit(2));
        Assert.Equal(3, ticker.CurrentDigit);
        Assert.Equal([3], Rest(ticker, 1));
        // Leaving something that is not a digit, while on one, ends the visit as any leaving does; the pointer is
        // still on 3, so a new visit of 3 begins and counts from nothing.
        Assert.Equal(3, ticker.Exit(null));
        Assert.Equal(3, ticker.CurrentDigit);
        Assert.Equal([3], Rest(ticker, 10));
        Assert.Equal(3, ticker.Exit(3));
        Assert.Null(ticker.CurrentDigit);
    }

    [Fact]
    public void LeavingTheCurrentDigitWhileStillOnItsNeighbourMakesTheNeighbourCurrentAndSelectsItAfterItsFrames()
    {
        // A quick turn enters two neighbours in one step (3 and then 4) and leaves 4, resting on 3.
        var ticker = new SafeTicker(tickTime: 10);
        ticker.Enter(3);
        ticker.Enter(4);
        Assert.Equal(4, ticker.Exit(4));
        Assert.Equal(3, ticker.CurrentDigit);
        Assert.Equal(0f, ticker.Counter);
        Assert.Empty(Rest(ticker, 9));
        // Nine frames have already passed, so the first of these ten selects 3 and the other nine
        // add nothing.
        Assert.Equal([3], Rest(ticker, 10));
        // Nothing left under the pointer: no digit is current.
        Assert.Equal(3, ticker.Exit(3));
        Assert.Null(ticker.CurrentDigit);
        Assert.Empty(Rest(ticker, 20));
    }

    [Fact]
    public void TheCodeTakesOnlyTheDigitWaitedForAndOpensWhenTheLightsAreFull()
    {
        var code = new SafeCode();
        code.Reset(lights: 4);
        // The first light is lit before any digit is entered, so four lights need just three steps
        // of progress.
        code.SetPassword(7, 4, 4);
        Assert.Equal([true, false, false, false], Enumerable.Range(0, 4).Select(code.IsLit));

        Assert.False(code.Matches(4));
        Assert.True(code.Matches(7));
        code.AddProgress();
        Assert.True(code.Matches(4));
        code.AddProgress();
        Assert.True(code.Matches(4));
        Assert.False(code.IsComplete);
        code.AddProgress();
        Assert.True(code.IsComplete);
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(code.IsLit(i)));
        // A full code refuses further progress, and the count stays at 3 instead of running past
        // the lights.
        Assert.False(code.AddProgress());
        Assert.Equal(3, code.Progress);
    }

    [Fact]
    public void MoreLightsThanDigitsWaitForTheLastDigitAgainAndCodesNeverHoldANine()
    {
        var code = new SafeCode();
        code.Reset(lights: 6);
        code.SetPassword(1, 2, 3);
        // Six lights need five steps but the password has three digits, so the last one is asked
        // for three times: 1, 2, 3, 3, 3.
        foreach (var digit in new[] { 1, 2, 3, 3 })
        {
            Assert.True(code.Matches(digit));
            code.AddProgress();
        }
        Assert.False(code.IsComplete);
        Assert.True(code.Matches(3));
        code.AddProgress();
        Assert.True(code.IsComplete);

        GameRandom.InitState(9);
        var drawn = new HashSet<int>();
        for (var i = 0; i < 300; i++)
        {
            // Reset also draws a new password. Over 300 draws every digit from 0 to 8 must turn
            // up, and no 9.
            code.Reset(4);
            drawn.UnionWith(code.Password);
        }
        Assert.Equal(Enumerable.Range(0, 9), drawn.Order());
    }
}
