/*
 * Drives HostService through the simulated engine and checks what it offers to code without a
 * scene object of its own: engine callbacks, routines, delayed calls and the main-thread queue.
 * The constructor initializes the service and steps one frame; after that time moves only when a
 * test steps the engine, so waits can be counted in frames. The time scale is global, which is why
 * tests that change it put it back in a finally block.
 */
using System.Collections;
using Kestle;
using Services.Tests.Support;
using Tavrin;
using Tavrin.Threading;

namespace Services.Tests.Host;

public sealed class HostServiceTests : EngineFrameworkTest
{
    private readonly HostService host = new();

    public HostServiceTests()
    {
        ((ICoreService)host).Initialize();
        Engine.Step();
    }

    public override void Dispose()
    {
        // Some tests stop the service themselves, so it is stopped here only if it is still
        // running.
        if (host.IsInitialized)
            ((ICoreService)host).Deinitialize();
        base.Dispose();
    }

    /// <summary>
    /// Returns the number of the first frame after which the condition holds, counting from 1, or
    /// -1 if the limit is reached. The condition isn't checked before the first step.
    /// </summary>
    private int StepUntil(Func<bool> done, int maxFrames)
    {
        for (var frame = 1; frame <= maxFrames; frame++)
        {
            Engine.Step();
            if (done())
                return frame;
        }
        return -1;
    }

    [Fact]
    public void TheHostObjectSurvivesSceneLoadsAndDrainsTheQueueEveryFrame()
    {
        Engine.Scenes.Register(0, "Bank", _ => { });
        SceneManager.LoadScene(0);
        Engine.Step();
        var ran = 0;
        // Queued from a second thread and joined, so the callback is surely waiting, and only the
        // next frame can run it.
        var worker = new Thread(() => ThreadUtility.ExecuteOnMainThread(() => ran++));
        worker.Start();
        worker.Join();
        Assert.Equal(0, ran);

        Engine.Step();

        Assert.Equal(1, ran);
        Assert.NotNull(GameObject.Find(HostService.HostObjectName));
    }

    [Fact]
    public void CreatingTheServiceRunsTheCallbacksQueuedSoFar()
    {
        var ran = 0;
        var worker = new Thread(() => ThreadUtility.ExecuteOnMainThread(() => ran++));
        worker.Start();
        worker.Join();

        // The constructor alone empties the queue: no Initialize and no frame follows before the
        // check.
        _ = new HostService();

        Assert.Equal(1, ran);
    }

    [Fact]
    public void RelaysRaiseTheEnginesCallbacks()
    {
        var seen = new List<string>();
        host.FrameUpdate += () => seen.Add("frame");
        host.LateFrameUpdate += () => seen.Add("late");
        host.ApplicationPause += p => seen.Add($"pause {p}");
        host.ApplicationFocus += f => seen.Add($"focus {f}");
        host.ApplicationQuit += () => seen.Add("quit");
        host.Disable += () => seen.Add("disable");

        Engine.Step();
        Engine.Pause(true);
        Engine.Focus(false);
        Engine.Quit();
        ((ICoreService)host).Deinitialize();
        Engine.Step();

        // The object is destroyed at the end of the stopping frame, so that frame is still relayed.
        Assert.Equal(["frame", "late", "pause True", "focus False", "quit", "frame", "late", "disable"], seen);
        Assert.Null(GameObject.Find(HostService.HostObjectName));
    }

    [Fact]
    public void InvokeAfterWaitsForGameTimeAndStandsStillAtTimeScaleZero()
    {
        var gameTime = 0;
        var realTime = 0;
        Time.TimeScale = 0;
        try
        {
            host.InvokeAfter(() => gameTime++, 0.5f);
            host.InvokeAfterRealtime(() => realTime++, 0.5f);

            // Half a second takes about 30 frames, so a frame lasts about a sixtieth of a second;
            // the range leaves room for the starting frame and rounding.
            Assert.InRange(StepUntil(() => realTime == 1, 120), 30, 32);
            // Two more seconds of real time, which the game-time wait must not count.
            Engine.StepFrames(120);
            Assert.Equal(0, gameTime);

            Time.TimeScale = 1;
            // The wait still needs its full half second, as none of it passed at scale 0.
            Assert.InRange(StepUntil(() => gameTime == 1, 120), 30, 32);
            // Another second shows that neither callback fires again.
            Engine.StepFrames(60);
            Assert.Equal((1, 1), (gameTime, realTime));
        }
        finally
        {
            Time.TimeScale = 1;
        }
    }

    /// <summary>A zero delay at time scale 0 used to compute 0/0 and a negative one to count down forever.</summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 1f)]
    public void ADelayAtOrBelowZeroFiresOnTheNextFrame(float seconds, float timeScale)
    {
        var ran = 0;
        Time.TimeScale = timeScale;
        try
        {
            host.InvokeAfter(() => ran++, seconds);

            // Exactly one frame: the callback doesn't run inside InvokeAfter itself, whatever the
            // time scale.
            Assert.Equal(1, StepUntil(() => ran == 1, 5));
        }
        finally
        {
            Time.TimeScale = 1;
        }
    }

    [Fact]
    public void ACancelledCallbackNeverRunsAndCancellingAfterItRanDoesNothing()
    {
        var ran = 0;
        // Kept in a variable because cancelling finds the wait by its delegate; a second lambda
        // with the same body would not be equal to it.
        Action callback = () => ran++;

        host.InvokeAfter(callback, 0.1f);
        // Two of about six frames, so the wait is cancelled halfway; the 30 frames after it would
        // have been ample for it to fire.
        Engine.StepFrames(2);
        host.CancelInvokeAfter(callback);
        Engine.StepFrames(30);
        Assert.Equal(0, ran);

        host.InvokeAfter(callback, 0.1f);
        Engine.StepFrames(30);
        host.CancelInvokeAfter(callback);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void ARoutineWithACompletionReportsItselfWhenItEnds()
    {
        IEnumerator? completed = null;
        var routine = ThreeFrames();

        host.StartRoutine(routine, r => completed = r);
        // With three yields the routine is still waiting after two frames and has ended by the
        // fourth.
        Engine.StepFrames(2);
        Assert.Null(completed);
        Engine.StepFrames(2);

        Assert.Same(routine, completed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StoppingARoutineByItsEnumeratorStopsItWithOrWithoutACompletion(bool withCompletion)
    {
        var steps = 0;
        var completed = false;
        var routine = Counting(() => steps++);
        if (withCompletion)
            host.StartRoutine(routine, _ => completed = true);
        else
            host.StartRoutine(routine);
        Engine.StepFrames(2);
        var before = steps;

        host.StopRoutine(routine);
        Engine.StepFrames(5);

        // Stopping isn't completing: the steps stand still and the completion callback isn't
        // called.
        Assert.Equal(before, steps);
        Assert.False(completed);
    }

    [Fact]
    public void ASecondWaitForTheSameCallbackRunsBesideTheFirstAndCancelStopsTheLatest()
    {
        var ran = 0;
        Action callback = () => ran++;

        host.InvokeAfter(callback, 0.1f);
        host.InvokeAfter(callback, 0.2f);
        // Thirty frames cover both waits, of about 6 and 12 frames, so the second call neither
        // replaced nor restarted the first.
        Engine.StepFrames(30);
        Assert.Equal(2, ran);

        host.InvokeAfter(callback, 0.1f);
        host.InvokeAfter(callback, 0.3f);
        // Stops one of the two waits, so the count goes from 2 to 3 and not to 4.
        host.CancelInvokeAfter(callback);
        Engine.StepFrames(30);
        Assert.Equal(3, ran);
    }

    [Fact]
    public void WithoutTheHostObjectRoutinesAndWaitsDoNothing()
    {
        // Constructed but not initialized, so it has no host object to run anything on.
        var stopped = new HostService();

        Assert.Null(stopped.StartRoutine(ThreeFrames()));
        // With a zero delay this would fire, and throw, in the very next frame if it had been
        // scheduled.
        stopped.InvokeAfter(() => throw new InvalidOperationException("must not run"), 0);
        Engine.StepFrames(2);
    }

    private static IEnumerator Counting(Action step)
    {
        // Endless, so that only StopRoutine can bring the count to a standstill.
        while (true)
        {
            step();
            yield return null;
        }
    }

    private static IEnumerator ThreeFrames()
    {
        yield return null;
        yield return null;
        yield return null;
    }
}
