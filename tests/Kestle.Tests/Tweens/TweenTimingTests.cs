/*
 * Steps tweens through the engine frame by frame and checks where they stand, when their callbacks
 * run and when they end. The constructors fix the clock at 0.25 s a frame and make a box that
 * starts at the origin, so an expected value is the eased fraction of the distance after a whole
 * number of frames. Making a tween moves nothing; the values change only when the engine steps.
 * The second class uses the same setup for objects that are hidden while their tweens run.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.Tweens;

public class TweenTimingTests : EngineTest
{
    private readonly Transform box;

    public TweenTimingTests()
    {
        Clock.FrameDeltaSeconds = 0.25;
        box = new GameObject("Box").Transform;
    }

    private float X => box.Position.X;

    [Fact]
    public void AMoveFollowsItsEaseFrameByFrameAndLandsExactlyOnItsEnd()
    {
        // The odd Y and Z values matter: the final comparison has no tolerance, so an
        // interpolation that ends a rounding error away from 1.3 or -2.7 fails.
        var end = new Vector3(8, 1.3f, -2.7f);
        var tween = box.MoveTo(end, 1f).SetEase(Ease.Linear);

        var seen = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            Engine.Step();
            seen.Add(X);
        }

        Assert.Equal([2f, 4f, 6f, 8f], seen);
        Assert.Equal(end, box.Position);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Two frames are half the duration, and OutQuad gives 1 - (1 - 0.5)² = 0.75 there, so 8 units
    /// yield 6; a linear ease would yield 4.
    /// </summary>
    [Fact]
    public void TheDefaultEaseIsOutQuad()
    {
        box.MoveTo(new Vector3(8, 0, 0), 1f);
        Engine.StepFrames(2);
        Assert.Equal(6f, X, 5);
    }

    [Fact]
    public void StartValuesAreReadWhenTheDelayEndsNotWhenTheTweenIsMade()
    {
        var started = 0;
        box.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);
        // Moved after the tween is made but before its delay is over, so a start value captured
        // too early would be 0 instead of 4.
        box.Position = new Vector3(4, 0, 0);

        Engine.Step();
        Assert.Equal(0, started);
        Assert.Equal(4f, X);

        // The second step uses up the 0.5 s delay and the third is 0.25 s into the move: 4 + (10 -
        // 4) * 0.25 = 5.5.
        Engine.Step();
        Engine.Step();
        Assert.Equal(1, started);
        Assert.Equal(5.5f, X, 5);
    }

    [Fact]
    public void TweensStandStillAtTimeScaleZeroUnlessTheyRunOnRealTime()
    {
        var game = box.MoveTo(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
        var other = new GameObject("Real").Transform;
        other.MoveTo(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).SetRealTime();
        var calls = 0;
        Tweening.DelayedCall(0.5f, () => calls++);

        Time.TimeScale = 0;
        // Eight frames are 2 s of real time, enough to finish the real-time tween, while the
        // scaled tween and the delayed call gain no time at all.
        Engine.StepFrames(8);

        Assert.Equal(0f, X);
        Assert.True(game.IsActive);
        Assert.Equal(0, calls);
        Assert.Equal(4f, other.Position.X);

        Time.TimeScale = 1;
        // Only these two frames count for the scaled ones: 0.5 s is half of the move and exactly
        // the delay of the call.
        Engine.StepFrames(2);
        Assert.Equal(2f, X, 5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ATweenMadeInATweenCallbackStartsMovingOnTheNextFrame()
    {
        var other = new GameObject("Other").Transform;
        box.MoveTo(new Vector3(1, 0, 0), 0.25f)
            .OnComplete(other, static o => o.MoveTo(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear));

        // The box's tween lasts one frame, so its callback makes the second tween during this
        // step. That one is already registered but must not advance in the same step, or it would
        // stand at 1 a frame early.
        Engine.Step();
        Assert.Equal(1f, X);
        Assert.Equal(0f, other.Position.X);
        Assert.True(other.IsTweening());

        Engine.Step();
        Assert.Equal(1f, other.Position.X, 5);
    }

    /// <summary>
    /// A loop takes four frames. On a loop boundary Restart already shows the start of the next
    /// loop (0 in frame 4), while Yoyo shows the turning point (4). Only the last frame, 12, shows
    /// the end value in both cases, and completion fires there and not at the inner boundaries.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 1f, 2f, 3f, 0f, 1f, 2f, 3f, 0f, 1f, 2f, 3f, 4f })]
    [InlineData(LoopType.Yoyo, new[] { 1f, 2f, 3f, 4f, 3f, 2f, 1f, 0f, 1f, 2f, 3f, 4f })]
    public void ThreeLoopsRestartOrGoBackAndForthAndEndOnTheLastLoopsEnd(LoopType type, float[] expected)
    {
        var completed = 0;
        var tween = box.MoveTo(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(3, type).OnComplete(() => completed++);

        var seen = new List<float>();
        for (var i = 0; i < expected.Length; i++)
        {
            Engine.Step();
            seen.Add(X);
            Assert.Equal(i < expected.Length - 1 ? 0 : 1, completed);
        }

        Assert.Equal(expected, seen);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void AnEndlessLoopKeepsRunningAndCountsItsLoops()
    {
        var tween = box.MoveTo(new Vector3(4, 0, 0), 0.5f).SetLoops(-1);
        // 41 frames are 10.25 s, which is 20.5 loops of 0.5 s: 20 are complete and the tween is
        // halfway through another. Elapsed spans the loops and does not start again with each.
        Engine.StepFrames(41);

        Assert.True(tween.IsPlaying);
        Assert.Equal(20, tween.CompletedLoops);
        Assert.Equal(10.25f, tween.Elapsed, 4);
    }

    [Fact]
    public void AZeroLengthTweenJumpsToItsEndOnItsFirstStepAndFiresItsCallbacksInOrder()
    {
        var calls = new List<string>();
        box.MoveTo(new Vector3(3, 0, 0), 0f)
            .OnStart(() => calls.Add("start"))
            .OnUpdate(() => calls.Add("update"))
            .OnComplete(() => calls.Add("complete"));

        Assert.Equal(0f, X);
        Engine.Step();

        Assert.Equal(3f, X);
        Assert.Equal(["start", "update", "complete"], calls);
    }

    /// <summary>
    /// The 0.25 s frame overshoots the 0.1 s tween. The two further frames would show a second
    /// completion or a tween that is still kept.
    /// </summary>
    [Fact]
    public void AFrameLongerThanTheTweenStillEndsItExactlyOnce()
    {
        var completed = 0;
        box.MoveTo(new Vector3(3, 0, 0), 0.1f).OnComplete(() => completed++);
        Engine.StepFrames(3);

        Assert.Equal(3f, X);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweening.LiveCount);
    }
}

public class HiddenTweenTests : EngineTest
{
    private readonly Transform box;

    public HiddenTweenTests()
    {
        Clock.FrameDeltaSeconds = 0.25;
        box = new GameObject("Box").Transform;
    }

    /// <summary>
    /// Both tweens are hidden after one frame, at 2 and 1. Time runs on for them, but the positions
    /// stay until the object is shown again or a tween ends, and then they jump to where the
    /// elapsed time puts them.
    /// </summary>
    [Fact]
    public void ATweenOfAHiddenObjectLeavesItAloneButKeepsItsTimeAndShowsItWhereItBelongsOnceShownOrAtItsEnd()
    {
        var looping = box.MoveTo(new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        var other = new GameObject("Other").Transform;
        var ended = 0;
        other.MoveTo(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => ended++);
        Engine.Step();
        box.GameObject.SetActive(false);
        other.GameObject.SetActive(false);

        Engine.StepFrames(2);
        Assert.Equal(2f, box.Position.X);
        Assert.Equal(1f, other.Position.X);

        // The fourth frame completes the one-second tween, so the end value is written and the
        // callback fires although the object is still hidden.
        Engine.Step();
        Assert.Equal(4f, other.Position.X);
        Assert.Equal(1, ended);

        Engine.Step();
        Assert.Equal(2f, box.Position.X);
        box.GameObject.SetActive(true);
        Engine.Step();
        Assert.Equal(4f, box.Position.X, 5); // 1.5 s: halfway back on the second loop
        Assert.True(looping.IsActive);
    }

    /// <summary>
    /// An update callback, or a setter that is the caller's own code, can have effects beyond the
    /// hidden object's pose, so neither tween may skip frames: the box reaches 4 in two frames
    /// while inactive.
    /// </summary>
    [Fact]
    public void AHiddenTweenWithAnUpdateCallbackOrOneThatIsNotAPoseStillRunsEveryFrame()
    {
        var updates = 0;
        box.MoveTo(new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear).OnUpdate(() => updates++);
        var values = new List<float>();
        Tweening.To(box, 0f, 1f, 1f, (Transform _, float value) => values.Add(value)).SetEase(Ease.Linear);
        box.GameObject.SetActive(false);

        Engine.StepFrames(2);

        Assert.Equal(2, updates);
        Assert.Equal(4f, box.Position.X);
        Assert.Equal([0.25f, 0.5f], values);
    }
}
