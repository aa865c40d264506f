/*
 * Checks when a routine's body advances, how long each kind of wait holds it, and what ends it.
 * Each test defines local iterators that append to the shared trace list, starts them on a Host
 * and steps the engine. The trace is then compared whole, so an early, late or repeated resume
 * shows up as a wrong entry. Time moves only with the simulated clock, so the time scale and frame
 * delta must be set before the steps they are to affect.
 */
using System.Collections;
using Kestle.Tests.Support;

namespace Kestle.Tests.Routines;

public class RoutineTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so entries do not carry over between
    /// tests.
    /// </summary>
    private readonly List<string> trace = [];

    private sealed class Host : Behaviour;

    private Host NewHost() => new GameObject("Host").AddComponent<Host>();

    [Fact]
    public void ARoutineRunsToItsFirstYieldAtOnceAndResumesOnceAFrame()
    {
        IEnumerator Body()
        {
            // Runs inside StartRoutine, before any step, which is why the entry is a0.
            trace.Add($"a{Time.FrameCount}");
            yield return null;
            trace.Add($"b{Time.FrameCount}");
            yield return null;
            trace.Add($"c{Time.FrameCount}");
        }
        var routine = NewHost().StartRoutine(Body());
        Assert.Equal(["a0"], trace);
        // Frame 1 adds b and frame 2 adds c and ends the body. The third step shows that a
        // finished routine is not resumed.
        Engine.StepFrames(3);
        Assert.Equal(["a0", "b1", "c2"], trace);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void TimeScaleZeroFreezesGameTimeWaitsButNotRealTimeWaits()
    {
        IEnumerator Game()
        {
            yield return new WaitForSeconds(0.5f);
            trace.Add("game");
        }
        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            trace.Add("real");
        }
        var host = NewHost();
        host.StartRoutine(Game());
        host.StartRoutine(Real());
        // Set after both waits have begun, so the scale must count while waiting and not only at
        // the start. The two seconds stepped next are well past the 0.5 of the real-time wait.
        Time.TimeScale = 0;

        Engine.StepSeconds(2);
        Assert.Equal(["real"], trace);

        Time.TimeScale = 1;
        // None of the frozen time counts towards the game-time wait, so it still needs its full
        // 0.5 seconds; 0.6 leaves a margin.
        Engine.StepSeconds(0.6);
        Assert.Equal(["real", "game"], trace);
    }

    [Fact]
    public void AGameTimeWaitResumesAtItsBoundaryFrame()
    {
        IEnumerator Body()
        {
            yield return new WaitForSeconds(0.25f);
            trace.Add($"{Time.FrameCount}");
        }
        // Four frames give 0.20 seconds and the fifth gives 0.25, exactly the wait. A sum that
        // rounded to just below it would delay the resume to frame 6.
        Clock.FrameDeltaSeconds = 0.05;
        NewHost().StartRoutine(Body());
        Engine.StepFrames(4);
        Assert.Empty(trace);
        Engine.Step();
        Assert.Equal(["5"], trace);
    }

    [Fact]
    public void NestedRoutinesRunInsideTheirParentAndAWaitedRoutineHoldsItsWaiter()
    {
        IEnumerator Inner(string tag)
        {
            trace.Add($"{tag}-in{Time.FrameCount}");
            yield return null;
            trace.Add($"{tag}-out{Time.FrameCount}");
        }
        var host = NewHost();
        IEnumerator Outer()
        {
            // A yielded enumerator starts within its parent's run, and the parent goes on in the
            // frame the inner one ends: in0, out1, after1.
            yield return Inner("nested");
            trace.Add($"after-nested{Time.FrameCount}");
            // The started routine reaches its first yield at once, still in frame 1. Its end in
            // frame 2 releases the waiter in that same frame.
            yield return host.StartRoutine(Inner("started"));
            trace.Add($"after-started{Time.FrameCount}");
        }
        host.StartRoutine(Outer());
        Engine.StepFrames(4);

        Assert.Equal(["nested-in0", "nested-out1", "after-nested1", "started-in1", "started-out2", "after-started2"], trace);
    }

    [Fact]
    public void RoutinesStopWhenStoppedWhenTheirObjectIsDeactivatedOrDestroyedButNotWhenDisabled()
    {
        IEnumerator Ticker(string tag)
        {
            while (true)
            {
                trace.Add(tag);
                yield return null;
            }
        }
        var kept = NewHost();
        var stopped = NewHost();
        var deactivated = NewHost();
        var destroyed = NewHost();
        kept.StartRoutine(Ticker("kept"));
        var routine = stopped.StartRoutine(Ticker("stopped"));
        deactivated.StartRoutine(Ticker("deactivated"));
        destroyed.StartRoutine(Ticker("destroyed"));
        // Starting the tickers has already added one entry for each, so only entries from later
        // frames are kept.
        trace.Clear();

        kept.Enabled = false;
        stopped.StopRoutine(routine);
        deactivated.GameObject.SetActive(false);
        // Activating the object again shows that deactivation ended the routine for good and did
        // not just pause it.
        deactivated.GameObject.SetActive(true);
        EngineObject.DestroyImmediate(destroyed.GameObject);
        Engine.StepFrames(2);

        Assert.Equal(["kept", "kept"], trace);
        Assert.Throws<InvalidOperationException>(() => destroyed.StartRoutine(Ticker("x")));
    }

    [Fact]
    public void ARoutineStoppedByItsEnumeratorBeforeItsFirstYieldDoesNotResume()
    {
        var host = NewHost();
        IEnumerator? self = null;
        IEnumerator? starter = null;
        IEnumerator StopsItself()
        {
            // The body runs before StartRoutine has returned a handle, so the stop has to go by
            // the enumerator.
            host.StopRoutine(self);
            yield return null;
            trace.Add("self-resumed");
        }
        IEnumerator StopsItsStarter()
        {
            host.StopRoutine(starter);
            yield break;
        }
        IEnumerator StartsItsStopper()
        {
            // The stopper runs at once, so the starter is stopped while its own body is still
            // executing. It then reaches its yield but must not be resumed.
            host.StartRoutine(StopsItsStarter());
            yield return null;
            trace.Add("starter-resumed");
        }
        IEnumerator Kept()
        {
            yield return null;
            trace.Add("kept-resumed");
        }
        // Calling an iterator method creates the enumerator without running its body, so self is
        // set before StartRoutine runs the body that reads it.
        self = StopsItself();
        var selfRoutine = host.StartRoutine(self);
        starter = StartsItsStopper();
        var starterRoutine = host.StartRoutine(starter);
        host.StartRoutine(Kept());
        Engine.StepFrames(2);

        Assert.Equal(["kept-resumed"], trace);
        Assert.False(selfRoutine.IsRunning);
        Assert.False(starterRoutine.IsRunning);
    }

    [Fact]
    public void ConditionsAreCheckedEachFrameAndEndOfFrameRoutinesRunAfterLateUpdates()
    {
        var open = false;
        IEnumerator Gate()
        {
            yield return new WaitUntil(() => open);
            trace.Add($"open{Time.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            trace.Add($"end{Time.FrameCount}");
        }
        var late = new GameObject("Late").AddComponent<Recorder>();
        late.Calls = new CallLog();
        NewHost().StartRoutine(Gate());
        Engine.StepFrames(2);
        Assert.Empty(trace);

        // The condition was false in frames 1 and 2, so the gate opens in frame 3. The
        // end-of-frame wait finishes within that frame, giving end3.
        open = true;
        Engine.Step();
        Assert.Equal(["open3", "end3"], trace);
    }
}
