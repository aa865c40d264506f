/*
 * Checks when a destroyed object goes away, which callbacks run and how often, and how it compares
 * with null afterwards. Recorder components write their callbacks to the log in CallLog.Ambient,
 * which the tests read after stepping the engine by hand. Destroy waits for the end of a frame or
 * for a delay, while DestroyImmediate acts inside the call. The ambient log is static state, so
 * the constructor sets it and Dispose clears it.
 */
using Kestle.Tests.Support;

namespace Kestle.Tests.Objects;

public class DestroyTests : EngineTest
{
    private readonly CallLog calls = new();

    public DestroyTests() => CallLog.Ambient = calls;

    public override void Dispose()
    {
        // Cleared before the base class shuts down, so a callback run during that teardown would
        // not reach the log.
        CallLog.Ambient = null;
        base.Dispose();
    }

    [Fact]
    public void DestroyInsideAFrameTakesEffectAtTheFrameEndAndThenTheObjectIsNull()
    {
        var victim = new GameObject("Victim");
        var child = new GameObject("Child");
        child.Transform.SetParent(victim.Transform);
        child.AddComponent<Recorder>();
        var killer = new GameObject("Killer").AddComponent<Recorder>();
        // Stays null if the callback never gets to the destroy, and Assert.True fails on null as
        // well as on false.
        bool? aliveAfterDestroy = null;
        killer.OnUpdate = _ =>
        {
            if (Time.FrameCount != 2)
                return;
            EngineObject.Destroy(victim);
            aliveAfterDestroy = victim != null;
        };

        Engine.StepFrames(2);

        Assert.True(aliveAfterDestroy);
        Assert.True(victim == null);
        Assert.False(victim);
        Assert.True(child == null);
        // The C# object outlives its destruction: == null is true, yet this member can still be
        // read.
        Assert.True(victim!.IsDestroyed);
        Assert.Contains("Child:LateUpdate@2", calls.Calls);
        // Takes the rest of the log from the first OnDisable, so the teardown must also be the
        // last thing logged in frame 2.
        Assert.Equal(["Child:OnDisable", "Child:OnDestroy"], calls.Calls.SkipWhile(c => c != "Child:OnDisable"));
        Assert.DoesNotContain(EngineObject.FindObjectsByType<Transform>(includeInactive: true), t => ReferenceEquals(t.GameObject, victim));
    }

    [Fact]
    public void DelayedDestroyWaitsForGameTimeAndImmediateDestroyActsAtOnce()
    {
        var later = new GameObject("Later");
        var now = new GameObject("Now").AddComponent<Recorder>();
        EngineObject.Destroy(later, 0.5f);

        EngineObject.DestroyImmediate(now);
        Assert.True(now == null);
        Assert.Equal(["Now:Awake", "Now:OnEnable", "Now:OnDisable", "Now:OnDestroy"], calls.Calls);
        Assert.True(later != null);

        // The delay of 0.5 has to run out in frame 30 or 31. That fits 60 frames a second, where
        // 29 frames make 0.483 s and 31 make 0.517 s.
        Engine.StepFrames(29);
        Assert.True(later != null);
        Engine.StepFrames(2);
        Assert.True(later == null);
    }

    [Fact]
    public void DestroyingOneComponentLeavesTheObjectAndATransformCannotBeDestroyedAlone()
    {
        var go = new GameObject("Go");
        var recorder = go.AddComponent<Recorder>();
        EngineObject.DestroyImmediate(recorder);

        Assert.Null(go.GetComponent<Recorder>());
        Assert.True(go != null);
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(go.Transform));
    }

    [Fact]
    public void DestroyedObjectsAreEqualToNullAndToEachOtherButLiveOnesOnlyToThemselves()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        Assert.True(a != b);
        var alias = a;
        Assert.True(a == alias);
        EngineObject.DestroyImmediate(a);
        EngineObject.DestroyImmediate(b);
        Assert.True(a == b);
        Assert.True(a == null);
        Assert.True(a!.Equals(null));
        // The is pattern tests the reference itself and bypasses the overloaded ==, so it still
        // sees an object.
        Assert.False(a is null);
    }

    [Fact]
    public void TheObjectCountFollowsCopiesAndWholeTreesDestroyedLaterOrAtOnce()
    {
        var before = Engine.ObjectCount;
        var root = new GameObject("Root");
        new GameObject("Child").Transform.SetParent(root.Transform);
        var copy = EngineObject.Instantiate(root);
        new GameObject("Inactive").SetActive(false);
        // Root, Child, their two copies and Inactive make 5; an inactive object counts too.
        Assert.Equal(before + 5, Engine.ObjectCount);

        EngineObject.Destroy(copy);
        Assert.Equal(before + 5, Engine.ObjectCount);
        Engine.Step();
        Assert.Equal(before + 3, Engine.ObjectCount);

        EngineObject.DestroyImmediate(root);
        // The second call on the destroyed root must not lower the count again: only Inactive
        // remains, hence before + 1.
        EngineObject.DestroyImmediate(root);
        Assert.Equal(before + 1, Engine.ObjectCount);
    }

    /// <summary>Destroys its own object at once from one of its teardown callbacks, as a handler of its events might.</summary>
    private sealed class SelfDestroyer : Behaviour
    {
        public string When = "";

        protected override void OnDisable()
        {
            // Logged ahead of the nested destroy, so a callback entered twice would leave two
            // entries.
            CallLog.Ambient?.Add("Self:OnDisable");
            if (When == "OnDisable")
                DestroyImmediate(GameObject);
        }

        protected override void OnDestroy()
        {
            CallLog.Ambient?.Add("Self:OnDestroy");
            if (When == "OnDestroy")
                DestroyImmediate(GameObject);
        }
    }

    [Theory]
    [InlineData("OnDisable", "object")]
    [InlineData("OnDisable", "object now")]
    [InlineData("OnDisable", "component now")]
    [InlineData("OnDestroy", "object")]
    [InlineData("OnDestroy", "object now")]
    [InlineData("OnDestroy", "component now")]
    public void AnObjectDestroyedAtOnceFromItsOwnTeardownCallbackIsTornDownOnce(string when, string destroy)
    {
        var before = Engine.ObjectCount;
        var target = new GameObject("A");
        target.AddComponent<Recorder>();
        var self = target.AddComponent<SelfDestroyer>();
        self.When = when;
        new GameObject("Child").Transform.SetParent(target.Transform);
        calls.Clear();

        switch (destroy)
        {
            case "object": EngineObject.Destroy(target); Engine.Step(); break;
            case "object now": EngineObject.DestroyImmediate(target); break;
            // Only the component is destroyed here, but its callback then destroys the whole
            // object, so the checks below hold for this case too.
            default: EngineObject.DestroyImmediate(self); break;
        }

        Assert.True(target.IsDestroyed);
        Assert.Equal(1, calls.Calls.Count(c => c == "Self:OnDestroy"));
        Assert.Equal(1, calls.Calls.Count(c => c == "A:OnDestroy"));
        // Counting the target or its child out twice would bring the number below before.
        Assert.Equal(before, Engine.ObjectCount);
    }
}
