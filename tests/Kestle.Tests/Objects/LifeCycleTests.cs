/*
 * Checks the order in which callbacks run across scene loads, frames and changes of activity.
 * Recorder components log their callbacks by object name, with the frame number after Update and
 * LateUpdate, to the log in CallLog.Ambient. The tests step the engine by hand, use OnUpdate to
 * act in the middle of a chosen frame and compare slices of the log. During a scene load, waking
 * waits until the build callback returns; outside one, an active object's component wakes within
 * AddComponent.
 */
using Kestle.Tests.Support;

namespace Kestle.Tests.Objects;

public class LifeCycleTests : EngineTest
{
    private readonly CallLog calls = new();

    public LifeCycleTests() => CallLog.Ambient = calls;

    public override void Dispose()
    {
        CallLog.Ambient = null;
        base.Dispose();
    }

    /// <summary>
    /// SetParent comes before AddComponent, so the object has its place in the tree when the
    /// Recorder wakes; a null parent leaves it at the root.
    /// </summary>
    private static GameObject Make(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent);
        go.AddComponent<Recorder>();
        return go;
    }

    [Fact]
    public void ALoadWakesEveryObjectBeforeAnyStartsAndStartsBeforeTheFirstUpdate()
    {
        Engine.Scenes.Register(0, "Main", _ =>
        {
            var a = Make("A");
            Make("B", a.Transform);
            Make("C");
            calls.Add("built");
        });

        Engine.Scenes.LoadNow(0);
        Engine.Step();

        // Awake and OnEnable run as a pair for each object, parent before child.
        // Contains("Update") also matches FixedUpdate and LateUpdate, so the cut falls at the
        // first of any of these.
        Assert.Equal(
            ["built", "A:Awake", "A:OnEnable", "B:Awake", "B:OnEnable", "C:Awake", "C:OnEnable",
             "A:Start", "B:Start", "C:Start"],
            calls.Calls.TakeWhile(c => !c.Contains("Update")).Where(c => !c.Contains("Fixed")));
        Assert.Contains("A:Update@1", calls.Calls);
        Assert.True(calls.Calls.IndexOf("C:Start") < calls.Calls.IndexOf("A:Update@1"));
    }

    [Fact]
    public void AComponentAddedDuringAnUpdateStartsBeforeItsOwnFirstUpdateInTheNextFrame()
    {
        var host = Make("Host");
        host.GetComponent<Recorder>()!.OnUpdate = r =>
        {
            // The new component wakes within this update but gets its Start and first Update in
            // frame 3.
            if (Time.FrameCount == 2)
            {
                var late = new GameObject("Late");
                late.AddComponent<Recorder>();
            }
        };
        Engine.StepFrames(3);

        var late = calls.Calls.Where(c => c.StartsWith("Late:")).ToList();
        Assert.Equal(["Late:Awake", "Late:OnEnable", "Late:Start", "Late:Update@3"], late.Where(c => !c.Contains("Late@") && !c.Contains("Fixed")).Take(4));
    }

    [Fact]
    public void AComponentEnabledMidFrameJoinsTheUpdatesOfTheNextFrame()
    {
        var a = Make("A");
        var b = Make("B");
        var recorderB = b.GetComponent<Recorder>()!;
        // Disabled before the first frame, so Start hasn't run yet; it comes after the second
        // OnEnable, just ahead of the first update.
        recorderB.Enabled = false;
        a.GetComponent<Recorder>()!.OnUpdate = _ =>
        {
            if (Time.FrameCount == 2)
                recorderB.Enabled = true;
        };
        Engine.StepFrames(3);

        var bCalls = calls.Calls.Where(c => c.StartsWith("B:") && !c.Contains("Fixed") && !c.Contains("Late")).ToList();
        Assert.Equal(["B:Awake", "B:OnEnable", "B:OnDisable", "B:OnEnable", "B:Start", "B:Update@3"], bCalls);
    }

    [Fact]
    public void ASleepingUpdateIsSkippedAndOnceWokenRunsInItsOldPlaceInTheSameFrame()
    {
        var sleepers = new[] { "A", "B", "C" }.Select(name => new GameObject(name).AddComponent<Sleeper>()).ToList();
        Engine.StepFrames(1);
        string[] Updates(int frame) => [.. calls.Calls.Where(c => c.EndsWith($":Update@{frame}"))];
        // The running order is read from frame 1 rather than assumed, so the test holds whichever
        // sleeper comes first.
        var order = Updates(1).Select(c => c[..1]).ToList();
        var first = sleepers.Single(s => s.Name == order[0]);
        var last = sleepers.Single(s => s.Name == order[2]);
        first.OnUpdate = _ =>
        {
            // first runs ahead of last, so last is awake again before its own turn in frame 4
            // comes.
            if (Time.FrameCount == 4)
                last.Wake();
        };
        last.Sleep();
        Engine.StepFrames(3);

        Assert.Equal([$"{order[0]}:Update@2", $"{order[1]}:Update@2"], Updates(2));
        // A sleeping Update leaves LateUpdate running.
        Assert.Contains($"{order[2]}:LateUpdate@3", calls.Calls);
        Assert.Equal(order.Select(name => $"{name}:Update@4"), Updates(4));
    }

    [Fact]
    public void DeactivatingAParentDisablesItsChildrenAndReactivatingEnablesThemWithoutASecondAwake()
    {
        var parent = Make("P");
        var child = Make("C", parent.Transform);
        Engine.Step();
        calls.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own flag and stays on, while ActiveInHierarchy follows the
        // parent.
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);

        // The log was cleared after the first frame, so a second Awake or Start would show up
        // here.
        Assert.Equal(["P:OnDisable", "C:OnDisable", "P:OnEnable", "C:OnEnable"], calls.Calls);
    }

    [Fact]
    public void ABehaviourOnAnInactiveObjectWakesOnlyWhenTheObjectIsActivated()
    {
        var go = new GameObject("Sleeper");
        go.SetActive(false);
        go.AddComponent<Recorder>();
        Engine.Step();
        Assert.Empty(calls.Calls);

        go.SetActive(true);
        Engine.Step();

        Assert.Equal(["Sleeper:Awake", "Sleeper:OnEnable", "Sleeper:Start"], calls.Calls.Take(3));
    }

    [Fact]
    public void LowerExecutionOrdersStartFirstWhateverTheCreationOrder()
    {
        Engine.Scenes.Register(0, "Main", _ =>
        {
            // The late one is created first, so creation order alone would also start it first.
            new GameObject("late").AddComponent<LateStarter>();
            new GameObject("early").AddComponent<EarlyStarter>();
        });
        Engine.Scenes.LoadNow(0);
        Engine.Step();

        Assert.Equal(["early:Start", "late:Start"], calls.Calls.Where(c => c.EndsWith("Start")));
    }

    [Fact]
    public void AnExceptionInOneUpdateIsLoggedAndTheOtherBehavioursStillRun()
    {
        var bad = Make("Bad");
        bad.GetComponent<Recorder>()!.OnUpdate = _ => throw new InvalidOperationException("boom");
        Make("Good");
        Engine.Step();

        Assert.Contains("Good:Update@1", calls.Calls);
        // Single demands exactly one exception entry, which must name the failing component as its
        // context.
        var entry = Assert.Single(Log.Entries, e => e.Severity == LogSeverity.Exception);
        Assert.Contains("boom", entry.Message);
        Assert.Same(bad.GetComponent<Recorder>(), entry.Context);
    }

    [Fact]
    public void OnlyOverriddenPerFrameMethodsAreCalledAndFixedUpdatesFollowTheFixedStep()
    {
        // 50 ms frames against 20 ms steps: 2 or 3 fixed steps per frame, 10 in 4 frames (0.2 s).
        Clock.FrameDeltaSeconds = 0.05;
        var go = Make("F");
        Engine.StepFrames(4);

        Assert.Equal(10, calls.Calls.Count(c => c == "F:FixedUpdate"));
        // The prefix F:Update matches neither F:FixedUpdate nor F:LateUpdate.
        Assert.Equal(4, calls.Calls.Count(c => c.StartsWith("F:Update")));
    }

    /// <summary>
    /// The three sleepers share this order, so it does not rank them among themselves.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class Sleeper : Recorder
    {
        public void Sleep() => SleepUpdate();

        public void Wake() => WakeUpdate();
    }

    /// <summary>
    /// Declares no order of its own, and has to start ahead of LateStarter's 10.
    /// </summary>
    private sealed class EarlyStarter : Recorder;

    [ExecutionOrder(10)]
    private sealed class LateStarter : Recorder;
}
