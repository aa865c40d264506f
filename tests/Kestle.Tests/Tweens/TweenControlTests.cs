/*
 * Checks control over running tweens through a handle, through their target and for the whole
 * engine: kill, complete, rewind, pause and play. It also covers what happens around them, such as
 * destroyed targets, throwing callbacks, stale handles and the reuse of pooled tweens. Most tests
 * start from Move, whose completion is written to the shared calls list, then step the engine in
 * 0.25 s frames and look at the position, the handle and that list.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.Tweens;

public class TweenControlTests : EngineTest
{
    private readonly Transform box;
    private readonly List<string> calls = [];

    public TweenControlTests()
    {
        Clock.FrameDeltaSeconds = 0.25;
        box = new GameObject("Box").Transform;
    }

    /// <summary>
    /// With the defaults x grows by 1 a frame and reaches 4 on the fourth. The list is passed as
    /// state, so the static lambda captures nothing.
    /// </summary>
    private Tween Move(float x = 4f, float duration = 1f) =>
        box.MoveTo(new Vector3(x, 0, 0), duration).SetEase(Ease.Linear).OnComplete(calls, static c => c.Add("complete"));

    [Fact]
    public void KillLeavesTheTargetWhereItIsWithoutCompletingWhileCompleteJumpsToTheEndAndFiresOnComplete()
    {
        var killed = Move();
        var other = new GameObject("Other").Transform;
        var completed = other.MoveTo(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(calls, static c => c.Add("other"));
        Engine.Step();

        killed.Kill();
        completed.Complete();

        Assert.Equal(1f, box.Position.X);
        Assert.Equal(4f, other.Position.X);
        Assert.Equal(["other"], calls);
        Assert.False(killed.IsActive);
        Assert.False(completed.IsActive);

        // Four more frames would finish either tween if it were still running, so unchanged values
        // prove that both have ended.
        Engine.StepFrames(4);
        Assert.Equal(1f, box.Position.X);
        Assert.Equal(["other"], calls);
    }

    [Theory]
    [InlineData("handle")]
    [InlineData("target")]
    [InlineData("all")]
    public void ATweenCompletedFromItsOwnUpdateCallbackCompletesOnce(string how)
    {
        // Assigned first because the lambda captures the variable before Move has returned; by the
        // time the callback runs, it holds the real handle.
        var tween = default(Tween);
        tween = Move().OnUpdate(() =>
        {
            if (box.Position.X < 2)
                return;
            calls.Add("past 2");
            switch (how)
            {
                case "handle": tween.Complete(); break;
                case "target": Tweening.Complete(box); break;
                default: Tweening.KillAll(complete: true); break;
            }
        });

        Engine.StepFrames(4);

        Assert.Equal(4f, box.Position.X);
        // The callback first asks for completion at x = 2 and then runs once more, asking again;
        // completion is still reported only once.
        Assert.Equal(["past 2", "past 2", "complete"], calls);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillWithCompleteOnAnEndlessLoopEndsAfterTheCurrentLoop()
    {
        var tween = box.MoveTo(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnComplete(calls, static c => c.Add("complete"));
        // Four frames bring x to 4 and the fifth takes it back to 3.
        Engine.StepFrames(5); // 0.25 s into the second, backward loop

        tween.Kill(complete: true);

        // The backward loop in progress ends at the start value, so completing it gives 0 rather
        // than 4.
        Assert.Equal(0f, box.Position.X);
        Assert.Equal(["complete"], calls);
    }

    [Fact]
    public void RewindPutsTheStartValuesBackAndPausesAndWithoutDelayResumesAfterIt()
    {
        var tween = Move().SetDelay(0.5f);
        // The 0.5 s delay takes two frames and the third moves x to 1.
        Engine.StepFrames(3);
        Assert.Equal(1f, box.Position.X);

        tween.Rewind(includeDelay: false);
        Assert.Equal(0f, box.Position.X);
        // Rewinding also paused the tween, so this step moves nothing.
        Engine.Step();
        Assert.Equal(0f, box.Position.X);

        tween.Play();
        // The delay was left out of the rewind, so movement resumes in the very first frame.
        Engine.Step();
        Assert.Equal(1f, box.Position.X);

        // This rewind includes the delay: two frames of waiting come again before x reaches 1 on
        // the third.
        tween.Rewind();
        tween.Play();
        Engine.Step();
        Assert.Equal(0f, box.Position.X);
        Engine.StepFrames(2);
        Assert.Equal(1f, box.Position.X);
    }

    [Fact]
    public void RewindingAndKillingAPunchMidwayRestoresTheRestScale()
    {
        box.PunchScale(0.5f, 1f, 4, 1f);
        Engine.Step();
        Assert.NotEqual(Vector3.One, box.LocalScale);

        // The order matters: killing leaves the scale where it is, so the rewind has to restore it
        // first.
        box.RewindTweens();
        box.KillTweens();

        Assert.Equal(Vector3.One, box.LocalScale);
        Assert.False(box.IsTweening());
    }

    [Fact]
    public void TargetControlCoversTheTargetsOwnTweensAndSequencesNestingOneButNoOthers()
    {
        var other = new GameObject("Other").Transform;
        Move();
        // The sequence counts as one of the box's because of the nested scale, although its first
        // child moves another object.
        var sequence = Tweening.Sequence().Append(other.MoveTo(Vector3.One, 1f)).Append(box.ScaleTo(2f, 1f));
        var unrelated = other.ScaleTo(3f, 1f);

        Assert.True(box.IsTweening());
        // The two are the box's own move and the sequence as a whole; the nested scale is not
        // counted separately.
        Assert.Equal(2, box.KillTweens());

        Assert.False(box.IsTweening());
        Assert.False(sequence.IsActive);
        Assert.True(unrelated.IsActive);
        Assert.True(other.IsTweening());
    }

    [Fact]
    public void KillWithCompleteSparesTheTweensThatTheCompletionCallbacksStart()
    {
        box.MoveTo(new Vector3(4, 0, 0), 1f).OnComplete(box, static b => b.PunchScale(0.2f, 0.5f));

        // Only the move counts. The punch that its callback starts during this call is left
        // running, as the check below confirms.
        Assert.Equal(1, box.KillTweens(complete: true));

        Assert.Equal(4f, box.Position.X);
        Assert.True(box.IsTweening());
    }

    [Fact]
    public void DestroyingTheTargetStopsItsTweenQuietly()
    {
        var tween = Move();
        var sequence = Tweening.Sequence().Append(box.ScaleTo(2f, 1f));
        Engine.Step();

        // Destroys the object between two frames, while both its own tween and a sequence that
        // nests one are in progress.
        EngineObject.DestroyImmediate(box.GameObject);
        Engine.StepFrames(5);

        // Both end without reporting completion or logging anything, and none stays in the live
        // count.
        Assert.False(tween.IsActive);
        Assert.False(sequence.IsActive);
        Assert.Empty(calls);
        Assert.Empty(Log.Entries);
        Assert.Equal(0, Tweening.LiveCount);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndEndsOnlyItsOwnTween()
    {
        var failing = box.MoveTo(Vector3.One, 1f).OnUpdate(static () => throw new InvalidOperationException("boom"));
        var other = new GameObject("Other").Transform;
        var healthy = other.MoveTo(Vector3.One, 1f);

        Engine.StepFrames(2);

        Assert.False(failing.IsActive);
        Assert.True(healthy.IsActive);
        // Two frames were stepped but one entry was logged, so the failing tween ended at its
        // first throw.
        Assert.Equal(["InvalidOperationException: boom"], Log.Messages(LogSeverity.Exception));
    }

    [Fact]
    public void AStaleHandleDoesNothingToTheTweenThatReusedItsSlotAndRefusesNewSettings()
    {
        var first = Move(duration: 0.25f);
        Engine.StepFrames(2); // finished and returned to the pool
        var second = Move();

        // These calls on the old handle are ignored, or the second tween would no longer be
        // playing; changing a setting throws instead.
        first.Kill();
        first.Rewind();
        first.Pause();

        Assert.False(first.IsActive);
        Assert.True(second.IsPlaying);
        Assert.Throws<InvalidOperationException>(() => first.SetEase(Ease.InQuad));
        // A default handle refers to no tween, and killing it is allowed.
        Assert.False(default(Tween).IsActive);
        default(Tween).Kill();
    }

    [Fact]
    public void FinishedTweensAreReusedFromThePool()
    {
        var system = TweenSystem.Current;
        for (var i = 0; i < 3; i++)
            Move(duration: 0.25f);
        Engine.StepFrames(2);
        Assert.Equal(3, system.PooledCount);

        Move(duration: 0.25f);
        Tweening.Sequence().Append(Move(duration: 0.25f));
        // The two moves took two of the three pooled tweens; the sequence itself takes none from
        // this count.
        Assert.Equal(1, system.PooledCount);
    }

    [Fact]
    public void DelayAndLoopsCannotChangeOnceATweenHasStarted()
    {
        var tween = Move();
        Engine.Step();

        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => tween.SetLoops(2));
        // A fresh tween is used here, so the error comes from the value 0 and not from the tween
        // having started.
        Assert.Throws<ArgumentOutOfRangeException>(() => Move().SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => box.MoveTo(Vector3.One, -1f));
    }

    [Fact]
    public void KillAllStopsEveryTweenOfTheEngine()
    {
        Move();
        // A delayed call counts as a tween as well, so killing them all cancels it before its 0.1
        // s have passed.
        Tweening.DelayedCall(0.1f, () => calls.Add("call"));
        Tweening.Sequence().Append(box.ScaleTo(2f, 1f));

        Tweening.KillAll();
        Engine.StepFrames(2);

        Assert.Equal(0, Tweening.LiveCount);
        Assert.Empty(calls);
    }

    [Fact]
    public void ADelayedCallWithStateIsCancelledWithItsStatesTweens()
    {
        var host = new GameObject("Host").Transform;
        Tweening.DelayedCall(0.5f, calls, static c => c.Add("plain"));
        // The state object doubles as the target, so killing the host's tweens cancels this call,
        // while the one above belongs to the list and still runs.
        Tweening.DelayedCall(0.5f, host, static h => h.LocalScale = Vector3.Zero);

        host.KillTweens();
        Engine.StepFrames(2);

        Assert.Equal(["plain"], calls);
        Assert.Equal(Vector3.One, host.LocalScale);
    }

    [Fact]
    public void TargetControlFollowsRetargetingPoolingAndReuseOfTweensAndSequences()
    {
        var other = new GameObject("Other").Transform;
        var third = new GameObject("Third").Transform;
        // The tween still moves the box, but control by target now finds it under the other
        // object.
        Move(duration: 10f).SetTarget(other);
        Assert.False(box.IsTweening());
        Assert.True(other.IsTweening());

        Tweening.Sequence().Append(third.ScaleTo(2f, 0.25f));
        Engine.StepFrames(3); // the sequence ends and goes back to the pool with its nested tween
        Assert.False(third.IsTweening());

        // Pooled tweens come back for new targets: the old targets stay free, the new ones are found.
        Tweening.Sequence().Append(box.ScaleTo(2f, 1f));
        var reused = box.MoveTo(Vector3.One, 1f);
        Assert.False(third.IsTweening());
        // The sequence is found through its nested scale, and the move directly.
        Assert.Equal(2, box.KillTweens());
        Engine.Step();
        Assert.False(box.IsTweening());
        Assert.False(reused.IsActive);
        // The retargeted move from the beginning is still running, as killing the box's tweens did
        // not touch it.
        Assert.Equal(1, other.KillTweens());
        Engine.Step();
        Assert.False(other.IsTweening());
        Assert.Equal(0, third.KillTweens());
    }
}
