/*
 * Plays a one-second video on a clock that advances a quarter of a second a frame, so four frames
 * make one pass. The tests count loop points and read the time after a chosen number of frames.
 */
using Kestle.Tests.Support;

namespace Kestle.Tests.Video;

public class VideoPlayerTests : EngineTest
{
    private readonly VideoPlayer player;
    private int loopPoints;

    public VideoPlayerTests()
    {
        Clock.FrameDeltaSeconds = 0.25;
        player = new GameObject("Square").AddComponent<VideoPlayer>();
        player.Url = "creatives/square.mp4";
        player.LengthSeconds = 1f;
        player.LoopPointReached += _ => loopPoints++;
    }

    [Fact]
    public void ALoopingVideoRaisesTheLoopPointAtEveryEndAndGoesOn()
    {
        player.IsLooping = true;
        player.Play();
        // Nine frames are 2.25 seconds: two ends passed and 0.25 seconds into the third pass.
        Engine.StepFrames(9);

        Assert.Equal(2, loopPoints);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.25f, player.Time, 4);
    }

    [Fact]
    public void AVideoThatDoesNotLoopStopsAtItsEnd()
    {
        player.Play();
        // Six frames would be 1.5 seconds; the time stays at the length and the end is raised
        // once.
        Engine.StepFrames(6);

        Assert.Equal(1, loopPoints);
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, player.Time);
    }

    [Fact]
    public void WithoutAUrlNothingPlaysAndStopGoesBackToTheStart()
    {
        var empty = new GameObject("Empty").AddComponent<VideoPlayer>();
        empty.Play();
        Assert.False(empty.IsPlaying);

        player.Play();
        Engine.StepFrames(2);
        player.Stop();
        Assert.Equal(0f, player.Time);
        Assert.False(player.IsPlaying);
    }
}
