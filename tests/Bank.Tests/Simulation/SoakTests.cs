/*
 * Runs the bot for a simulated hour under the soak checks, then drives SoakWatch by hand to pin
 * down when it fails and what it reports. The hand-driven tests pass Check a second number, an
 * object count and an exception count, so no game runs and a minute of play costs nothing. Check
 * returns false on a broken rule, and Failure then holds the text that the tests compare.
 */
using Bank.Simulation;
using Bank.Simulation.Soak;
using Bank.Tests.Support;
using Brannoc;

namespace Bank.Tests.Simulation;

/// <summary>The soak: the bot's play with the game's invariants checked every game second.</summary>
public sealed class SoakTests : IDisposable
{
    public SoakTests() => ProgramStatics.Reset();

    public void Dispose() => ProgramStatics.Reset();

    [Fact]
    public void AGameHourOfTheBotKeepsEveryInvariant()
    {
        var errors = new StringWriter();

        var report = SimulateCommand.Run(new SimulationOptions(Minutes: 60, Seed: 1, Soak: true), errors);

        Assert.Null(report.SoakFailure);
        // 60 minutes of 60 seconds each: a soak that stopped early would show fewer frames.
        Assert.Equal(60 * 60 * SimulateCommand.FramesPerSecond, report.Frames);
        Assert.Equal(SoakWatch.TraceLines, report.SoakLines.Count);
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void AFlagHeldPastItsLimitFailsTheSoakAtThatMinuteWithTheLastTraceLines()
    {
        var game = new GameData();
        var watch = new SoakWatch(() => game);
        for (var second = 0; second < 30; second++)
        {
            watch.Note($"line {second}");
            Assert.True(watch.Check(second, objects: 100, exceptions: 0));
        }
        // Raised after second 29 has passed, so second 30 is the first check that sees the flag.
        // With a limit of 60 the loop stops at 30 + 60 + 1 = 91, which the failure prints as
        // minute 1.5.
        game.IsRobberyInProgress = true;
        var held = 30;
        while (watch.Check(held, objects: 100, exceptions: 0))
            held++;

        Assert.Equal(30 + (int)SoakWatch.FlagLimit + 1, held);
        Assert.Equal("minute 1.5: GameData.IsRobberyInProgress held for 61 s", watch.Failure);
        // Thirty lines were noted, 0 to 29, and the last twenty remain, oldest first.
        Assert.Equal([.. Enumerable.Range(10, 20).Select(i => $"line {i}")], watch.LastLines);
        Assert.False(watch.Check(held + 1, objects: 100, exceptions: 0));
    }

    [Theory]
    [InlineData(9000, 0, "minute 0.0: 9000 objects in the scene, above 8000")]
    [InlineData(100, 2, "minute 0.0: 2 exception(s) logged")]
    public void TooManyObjectsOrAnExceptionFailTheSoakAtOnce(int objects, int exceptions, string failure)
    {
        var watch = new SoakWatch(() => new GameData());

        Assert.False(watch.Check(0, objects, exceptions));
        Assert.Equal(failure, watch.Failure);
    }

    [Theory]
    [InlineData(true, 0, null)]
    [InlineData(false, 0, "minute 0.1: the time scale is 0 with no ad on screen")]
    [InlineData(true, 200, "minute 3.0: the time scale has been 0 for 181 s")]
    public void TimeMayStandStillOnlyUnderAnAdAndNotForLongerThanAnAdLasts(bool adOnScreen, int seconds, string? failure)
    {
        // The ad stops time whatever the state (over a minigame's falling curtain the state is still Gameplay);
        // the watch's seconds run on meanwhile.
        var watch = new SoakWatch(() => new GameData(), timeScale: () => 0f, isAdOnScreen: () => adOnScreen);

        var second = 0;
        // At least seconds 0 to 10 are checked, because the case without an ad fails a few seconds
        // in and not at second 0. The 200 second case stops at 181, printed as minute 3.0.
        while (second <= Math.Max(seconds, 10) && watch.Check(second, objects: 100, exceptions: 0))
            second++;

        Assert.Equal(failure, watch.Failure);
    }
}
