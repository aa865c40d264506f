/*
 * Checks how sequences place tweens, callbacks and intervals on one timeline, and how that
 * timeline loops, nests, runs on real time and is returned to the pool. Frames last 0.25 s unless
 * a test changes that, so times in the sequences translate directly into frame numbers. Callbacks
 * go through Note into a shared log, whose order and frame numbers are then compared with the
 * expected timeline.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.Tweens;

public class SequenceTests : EngineTest
{
    private readonly Transform box;
    private readonly List<string> log = [];

    public SequenceTests()
    {
        Clock.FrameDeltaSeconds = 0.25;
        box = new GameObject("Box").Transform;
    }

    /// <summary>
    /// Appends the frame to the name, so a callback due at 0.5 s is logged as "callback@2".
    /// </summary>
    private void Note(string what) => log.Add($"{what}@{Time.FrameCount}");

    [Fact]
    public void ALoopingSequenceFiresItsCallbacksInTimelineOrderEveryLoopAndRestartsFromItsStartValues()
    {
        var sequence = Tweening.Sequence()
            .Append(box.MoveTo(new Vector3(4, 0, 0), 0.5f).SetEase(Ease.Linear)
                .OnStart(() => Note("move start"))
                .OnComplete(() => Note("move done")))
            .AppendCallback(() => Note("callback"))
            .AppendInterval(0.25f)
            .Append(box.ScaleTo(2f, 0.25f).OnComplete(() => Note("scale done")))
            .SetLoops(2)
            .OnStart(() => Note("sequence start"))
            .OnComplete(() => Note("sequence done"));

        // One loop lasts 0.5 + 0.25 + 0.25 = 1 s, which is 4 frames, so this stops exactly where
        // the loops meet.
        Engine.StepFrames(4);
        Assert.Equal(Vector3.Zero, box.Position); // the second loop starts from the first one's start values
        Assert.Equal(Vector3.One, box.LocalScale);
        Engine.StepFrames(4);

        // Start callbacks and the sequence's own completion fire once for the whole run, while the
        // children's completions and the callback repeat in each loop, 4 frames apart.
        Assert.Equal(
            ["sequence start@1", "move start@1", "move done@2", "callback@2", "scale done@4",
             "move done@6", "callback@6", "scale done@8", "sequence done@8"],
            log);
        Assert.Equal(new Vector3(4, 0, 0), box.Position);
        Assert.Equal(new Vector3(2), box.LocalScale);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void AYoyoSequenceChainsStartValuesForwardAndPlaysBackToItsStart()
    {
        Tweening.Sequence()
            .Append(box.MoveTo(new Vector3(4, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Append(box.MoveTo(new Vector3(8, 0, 0), 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        var seen = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            Engine.Step();
            seen.Add(box.Position.X);
        }

        // The second move starts from 4, where the first ended, so x changes by 2 a frame; the
        // backward loop then mirrors the same values down to 0.
        Assert.Equal([2f, 4f, 6f, 8f, 6f, 4f, 2f, 0f], seen);
    }

    [Fact]
    public void JoinPlaysWithTheLastTweenInsertPlacesAtATimeAndPrependShiftsEverything()
    {
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        var c = new GameObject("C").Transform;
        // Before the prepend, a and b start at 0 s and c at 0.5 s. The prepended half second moves
        // them to 0.5 s and 1 s, which are frames 2 and 4, and the end to 1.5 s, frame 6.
        Tweening.Sequence()
            .Append(a.MoveTo(Vector3.One, 1f).OnStart(() => Note("a")))
            .Join(b.MoveTo(Vector3.One, 1f).OnStart(() => Note("b")))
            .Insert(0.5f, c.MoveTo(Vector3.One, 0.5f).OnStart(() => Note("c")))
            .PrependInterval(0.5f)
            .OnComplete(() => Note("done"));

        Engine.StepFrames(6);

        Assert.Equal(["a@2", "b@2", "c@4", "done@6"], log);
        Assert.Equal(Vector3.One, c.Position);
    }

    [Fact]
    public void ASequenceNestedInASequencePlaysInItsPlaceAndRestartsWithIt()
    {
        var inner = Tweening.Sequence()
            .Append(box.MoveTo(new Vector3(4, 0, 0), 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => Note("inner"));
        // An outer loop is the 0.25 s wait plus the inner 0.5 s move, 3 frames in total.
        Tweening.Sequence()
            .AppendInterval(0.25f)
            .Append(inner)
            .AppendCallback(() => Note("outer"))
            .SetLoops(2);

        var seen = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            Engine.Step();
            seen.Add(box.Position.X);
        }

        Assert.Equal([0f, 2f, 0f, 0f, 2f, 4f], seen); // at 0.75 s the first loop ends and the second shows its start
        // The callbacks still fire on the frame where the loops meet, the inner one first because
        // it ends the nested sequence.
        Assert.Equal(["inner@3", "outer@3", "inner@6", "outer@6"], log);
    }

    /// <summary>The tutorial hand's loop: punches and moves for ever must come back to the same spot every loop.</summary>
    [Fact]
    public void AnEndlessSequenceOfPunchesAndMovesComesBackToTheSameSpotEveryLoop()
    {
        // Four parts of 0.4 s make a loop of 1.6 s, which is 16 frames at this length.
        Clock.FrameDeltaSeconds = 0.1;
        var start = new Vector3(-3.1f, 0.7f, 0);
        box.Position = start;
        var sequence = Tweening.Sequence()
            .Append(box.PunchPosition(new Vector3(0, -0.64f, 0), 0.4f, 1, 1).SetEase(Ease.InOutSine))
            .Append(box.MoveTo(new Vector3(2.5f, 0.7f, 0), 0.4f).SetEase(Ease.InOutSine))
            .Append(box.PunchPosition(new Vector3(0, -0.64f, 0), 0.4f, 1, 1).SetEase(Ease.InOutSine))
            .Append(box.MoveTo(start, 0.4f).SetEase(Ease.InOutSine))
            .SetLoops(-1);

        for (var loop = 0; loop < 5; loop++)
        {
            Engine.StepFrames(16);
            // Each loop is measured against the original start, not against the previous loop, so
            // small errors that add up would show.
            Assert.True(Vector3.Distance(start, box.Position) < 1e-5f, $"loop {loop}: {box.Position}");
        }
        Assert.True(sequence.IsPlaying);
    }

    [Fact]
    public void ASequenceRefusesChangesOnceStartedAndTweensThatCannotNest()
    {
        var sequence = Tweening.Sequence().Append(box.ScaleTo(2f, 1f));
        // Endless, so it has no end after which a sequence could go on.
        var endless = box.MoveTo(Vector3.One, 1f).SetLoops(-1);
        var nested = box.MoveTo(Vector3.One, 1f);
        // From here the sequence owns this tween: it can't join another sequence or be killed
        // through its own handle.
        sequence.Append(nested);

        Assert.Throws<InvalidOperationException>(() => Tweening.Sequence().Append(endless));
        Assert.Throws<InvalidOperationException>(() => Tweening.Sequence().Append(nested));
        Assert.Throws<InvalidOperationException>(() => nested.Kill());

        // The first step starts the sequence and closes it to further changes.
        Engine.Step();
        Assert.Throws<InvalidOperationException>(() => sequence.Append(box.ScaleTo(1f, 1f)));
    }

    /// <summary>Guards the pool: a sequence killed before it starts must not leave its children listed as live tweens.</summary>
    [Fact]
    public void ASequenceKilledBeforeItStartsGivesItsChildrenBackOnlyOnce()
    {
        var other = new GameObject("Other").Transform;
        Tweening.Sequence().Append(box.MoveTo(Vector3.One, 0.5f)).Append(box.PunchScale(0.1f, 0.5f)).SetTarget(box);
        // Kills the sequence through its target before any step has started it; the step after
        // this lets the killed tweens return to the pool.
        Tweening.Kill(box);
        Engine.StepFrames(1);

        // These new tweens can draw on the pooled ones. A child returned twice could be handed out
        // twice, and two of these animations would then disturb each other.
        other.MoveTo(new Vector3(0, 2, 0), 0.5f).SetEase(Ease.Linear);
        var sequence = Tweening.Sequence()
            .Append(box.MoveTo(new Vector3(3, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Append(box.ScaleTo(2f, 0.5f).SetEase(Ease.Linear))
            .SetTarget(box);
        Engine.StepFrames(1);

        // The live ones are the other object's move and the sequence; tweens nested in a sequence
        // are not counted.
        Assert.Equal(2, Tweening.LiveCount);
        Assert.Equal(new Vector3(0, 1, 0), other.Position);
        Assert.Equal(new Vector3(1.5f, 0, 0), box.Position);
        Engine.StepFrames(3);
        Assert.Equal(new Vector3(0, 2, 0), other.Position);
        Assert.Equal(new Vector3(3, 0, 0), box.Position);
        Assert.Equal(Vector3.One * 2f, box.LocalScale);
        Assert.False(sequence.IsActive);
    }

    /// <summary>
    /// With the time scale at 0 game time stands still, yet one 0.25 s frame plays half of the 0.5
    /// s move, from 0 to 2.
    /// </summary>
    [Fact]
    public void ASequenceOnRealTimeKeepsPlayingAtTimeScaleZero()
    {
        Tweening.Sequence().Append(box.MoveTo(new Vector3(4, 0, 0), 0.5f).SetEase(Ease.Linear)).SetRealTime();
        Time.TimeScale = 0;
        Engine.Step();
        Assert.Equal(2f, box.Position.X);
    }
}
