/*
 * Tests how an embedded square plays its creatives on a texture, moves on, loops or hides, and
 * refuses bad calls. A simulated clock drives the engine, so playback advances only by the frames
 * a test steps. Play shows the square with a one-second clip and records its callbacks in the
 * shared event list, whose order the tests then compare.
 */
using CrossPromo.Tests.Support;
using Kestle;
using Tavrin.CrossPromo;

namespace CrossPromo.Tests.Ads;

public sealed class EmbeddedSquareTests : WebViewAdTest
{
    /// <summary>
    /// Four frames make one second of game time, the length Play gives the clip.
    /// </summary>
    private readonly SimulatedClock clock = new() { FrameDeltaSeconds = 0.25 };
    private readonly Engine engine;
    private readonly GameObject host;
    private readonly Texture2D texture = new(250, 250) { Name = "square" };
    private readonly List<string> events = [];

    public EmbeddedSquareTests()
    {
        engine = new Engine(clock);
        host = new GameObject("Square host");
        // Two creatives are delivered so that automatic advance has a second one to go to.
        Deliver(AdUnit.EmbeddedSquare, "a", "b");
    }

    private EmbeddedSquare Play(bool autoNext, bool loop)
    {
        var square = Get<EmbeddedSquare>();
        square.AutoDisplayNextCreation = autoNext;
        square.LoopCreationInManualMode = loop;
        // The app id is read when the event fires, so each entry names the creative on display at
        // that moment.
        square.Shown += () => events.Add("shown " + square.CurrentlyDisplayedAdInfo.promotedAppId);
        square.Hidden += () => events.Add("hidden");
        square.Show(texture, host, s => events.Add("hide element"));
        // Set after Show, because the player is null until a Show succeeds.
        square.VideoPlayer!.LengthSeconds = 1;
        return square;
    }

    [Fact]
    public void ByDefaultEachCreativePlaysOnceWithItsImpressionThenTheNextReadyOne()
    {
        var square = Play(autoNext: true, loop: true);
        // Six frames are 1.5 seconds: past the first creative's end, with the second still
        // playing.
        engine.StepFrames(6);

        Assert.Equal(["shown com.promoted.a", "shown com.promoted.b"], events);
        Assert.Equal(["EmbeddedSquare com.promoted.a", "EmbeddedSquare com.promoted.b"], Impressions);
        Assert.Equal(Path.GetFileName(square.AssetUrl), Path.GetFileName(square.VideoPlayer!.Url));
        Assert.True(square.VideoPlayer.IsPlaying);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void InManualModeTheSquareLoopsOrHidesAtTheEnd(bool loop, bool playing)
    {
        var square = Play(autoNext: false, loop);
        engine.StepFrames(10);

        // Ten frames are 2.5 seconds, so a looping clip has passed its end more than once without
        // another shown event. A missing player counts as not playing.
        Assert.Equal(playing, square.VideoPlayer?.IsPlaying ?? false);
        Assert.Equal(playing ? ["shown com.promoted.a"] : ["shown com.promoted.a", "hide element", "hidden"], events);
        Assert.Equal(!playing, square.IsDestroyed);
    }

    [Fact]
    public void TheSquareRefusesThePlainShowAndMissingArguments()
    {
        var square = Get<EmbeddedSquare>();
        square.Show();
        square.Show(texture, null!, _ => { });

        // Both refusals are logged as errors rather than thrown to the caller, and neither creates
        // a player.
        Assert.Contains(Errors, e => e.Contains("Show() is not supported for EmbeddedSquare", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("ArgumentNullException", StringComparison.Ordinal) && e.Contains("host", StringComparison.Ordinal));
        Assert.Null(square.VideoPlayer);
    }

    public override void Dispose()
    {
        engine.Dispose();
        base.Dispose();
    }
}
