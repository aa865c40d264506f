/*
 * Tests the generic state machine, which maps keys to state objects and lists the keys each state
 * may change to. Machine builds three states but selects none, so SetState has to come before
 * ChangeState. A refused change logs an error and keeps the state, while wrong use throws. Delayed
 * changes run on real time and belong to the scene they were requested in.
 */
using Brannoc;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Framework.States;

public sealed class FSMProcessorTests : GameTest
{
    /// <summary>
    /// Loading leads to Gameplay, and Gameplay and Pause lead to each other; nothing leads back to
    /// Loading.
    /// </summary>
    private static FSMProcessor<EGamestate, string> Machine()
    {
        var fsm = new FSMProcessor<EGamestate, string>();
        fsm.AddState(EGamestate.Loading, "loading", [EGamestate.Gameplay]);
        fsm.AddState(EGamestate.Gameplay, "gameplay", [EGamestate.Pause]);
        fsm.AddState(EGamestate.Pause, "pause", [EGamestate.Gameplay]);
        return fsm;
    }

    [Fact]
    public void TheFirstStateIsSetWithoutACheckAndOnlyOnce()
    {
        var fsm = Machine();
        // Pause can't be reached from Loading, yet as a first state it is accepted without a log
        // entry.
        fsm.SetState(EGamestate.Pause);

        Assert.Equal("pause", fsm.State);
        Assert.Empty(Log.Entries);
        Assert.Throws<InvalidOperationException>(() => fsm.SetState(EGamestate.Loading));
    }

    [Fact]
    public void ChangesFollowTheCurrentStatesList()
    {
        var fsm = Machine();
        fsm.SetState(EGamestate.Loading);

        // Refused, since Loading lists only Gameplay. The machine stays in Loading, so the next
        // change is still allowed.
        fsm.ChangeState(EGamestate.Pause);
        fsm.ChangeState(EGamestate.Gameplay);

        Assert.Equal(EGamestate.Gameplay, fsm.CurrentStateKey);
        Assert.Equal(["Not allowed transition from Loading to Pause!"], Log.Messages(LogSeverity.Error));
        Assert.Equal(["State changed to Gameplay!"], Log.Messages(LogSeverity.Info));
    }

    [Fact]
    public void MisuseFailsLoudly()
    {
        var fsm = Machine();
        Assert.Throws<ArgumentException>(() => fsm.AddState(EGamestate.Loading, "again", []));
        // AddState already stored a transition list for Pause, even if a different one, so a
        // second list throws.
        Assert.Throws<ArgumentException>(() => fsm.AddTransition(EGamestate.Pause, []));
        Assert.Throws<KeyNotFoundException>(() => fsm.GetState(EGamestate.Dummy));

        var open = new FSMProcessor<EGamestate, string>();
        // A list may name a key that has no state. This passes here and fails only when the change
        // is made.
        open.AddState(EGamestate.Loading, "loading", [EGamestate.Dummy]);
        open.SetState(EGamestate.Loading);
        Assert.Throws<KeyNotFoundException>(() => open.ChangeState(EGamestate.Dummy));
    }

    [Fact]
    public void TheInitialStateConstructorRefusesEveryChange()
    {
        // This constructor selects the state at once but allows no transitions from it, so adding
        // Gameplay doesn't make it reachable.
        var fsm = new FSMProcessor<EGamestate, string>(EGamestate.Loading, "loading");
        fsm.AddState(EGamestate.Gameplay, "gameplay", []);

        fsm.ChangeState(EGamestate.Gameplay);

        Assert.Equal("loading", fsm.State);
        Assert.Equal(["loading", "gameplay"], fsm.GetAllStates());
    }

    [Fact]
    public void ADelayedChangeWaitsRealTimeEvenWhenGameTimeStands()
    {
        var fsm = Machine();
        fsm.SetState(EGamestate.Loading);
        Time.TimeScale = 0;

        fsm.ChangeState(EGamestate.Gameplay, 0.5f);
        // Checks at 0.45 and 0.55 seconds, either side of the 0.5 second delay, with game time
        // stopped.
        Engine.StepSeconds(0.45);
        Assert.Equal(EGamestate.Loading, fsm.CurrentStateKey);
        Engine.StepSeconds(0.1);

        Assert.Equal(EGamestate.Gameplay, fsm.CurrentStateKey);
    }

    [Fact]
    public void ADelayedChangeIsDroppedWhenItsSceneUnloadsFirst()
    {
        Engine.Scenes.Register(0, "Floor", _ => { });
        // A scene is loaded first so that the delayed change has one to belong to.
        Engine.Scenes.LoadNow(0);
        var fsm = Machine();
        fsm.SetState(EGamestate.Loading);

        fsm.ChangeState(EGamestate.Gameplay, 0.5f);
        Engine.Scenes.LoadNow(0);
        // Requested in the new scene and due at 1 second. At 0.6 the first request would have
        // fired had it survived, so the one pending timer is this one; it fires before 1.1.
        fsm.ChangeState(EGamestate.Gameplay, 1f);
        Engine.StepSeconds(0.6);

        Assert.Equal(EGamestate.Loading, fsm.CurrentStateKey);
        Assert.Equal(1, Brannoc.Timing.RealtimeTimers.Current.Pending);
        Engine.StepSeconds(0.5);
        Assert.Equal(EGamestate.Gameplay, fsm.CurrentStateKey);
    }
}
