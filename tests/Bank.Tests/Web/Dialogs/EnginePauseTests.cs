using Bank.Web.Dialogs;
using Kestle;

namespace Bank.Tests.Web.Dialogs;

/// <summary>The game held paused under a native screen while a fullscreen ad also stops time.</summary>
public sealed class EnginePauseTests : IDisposable
{
    private readonly Engine engine = new(new SimulatedClock());

    public void Dispose() => engine.Dispose();

    // The ad's stop and resume are what the game's ad hub does: time scale 0 at display, 1 at its end.
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void GameTimeRunsAgainOnlyOnceTheAdAndTheHoldHaveBothEnded(bool adStartsFirst, bool adEndsFirst)
    {
        var pause = new EnginePause(engine);
        if (adStartsFirst)
            engine.Time.TimeScale = 0f;
        pause.Hold();
        engine.Step();
        engine.Time.TimeScale = 0f;

        if (adEndsFirst)
            engine.Time.TimeScale = 1f;
        else
            pause.Release();
        var before = engine.Time.FrameTime;
        engine.Step();
        engine.Step();
        Assert.Equal(before, engine.Time.FrameTime);

        if (adEndsFirst)
            pause.Release();
        else
            engine.Time.TimeScale = 1f;
        engine.Step();
        engine.Step();
        Assert.True(engine.Time.FrameTime > before);
        Assert.False(pause.IsPaused);
    }
}
