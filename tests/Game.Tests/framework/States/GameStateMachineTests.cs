/*
 * Drives the game state machine through Bootstrap and checks which systems run, in what order and
 * in which frame. A test declares states, allowed transitions and start order on a TestScene, and
 * must do so before scene.Start(Engine), which builds the game and uses up frame 1. It then
 * requests changes or steps the engine and compares the calls that the recording systems add to
 * one shared static list. That list keeps growing through a test, so tests clear it just before
 * the part they measure. Refusals and exceptions are read from the log by severity.
 */
using Brannoc;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Framework.States;

public sealed class GameStateMachineTests : GameTest
{
    /// <summary>
    /// Shared by the recording systems of a scene, so its order shows how calls of different
    /// systems interleave. Entries have the form "SystemA.OnInit", and updates add the frame
    /// number, as in "SystemA.OnUpdate@2".
    /// </summary>
    private static List<string> Calls => RecordingSystem.Calls;

    [Fact]
    public void TheStartWalkActivatesEachStateOfTheStartOrderInTurn()
    {
        var scene = new TestScene();
        // The start order of a new TestScene already holds Loading, so adding Gameplay gives the
        // walk Loading, then Gameplay. The walk obeys the transition rules, hence the Allow on the
        // next line.
        scene.StartOrder.Add(EGamestate.Gameplay);
        scene.State(EGamestate.Loading, typeof(SystemA)).Allow(EGamestate.Gameplay);
        scene.State(EGamestate.Gameplay, typeof(SystemB));
        scene.Start(Engine);

        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        Assert.Equal(["SystemA.OnInit", "SystemB.OnInit"], Calls);
        Assert.Contains("State changed to Gameplay!", Log.Messages(LogSeverity.Info));
        // The walk changes through the installer directly, so no change request was recorded.
        Assert.Equal(default, Bootstrap.GetLastGamestate());
    }

    [Fact]
    public void ARefusedTransitionLogsTheErrorAndReactivatesTheStateItLeft()
    {
        var scene = new TestScene();
        scene.StartOrder.Add(EGamestate.Gameplay);
        // Loading allows nothing, so the walk to Gameplay is refused. Restart makes the effect
        // visible: activating Loading again disposes and re-inits SystemA, where a non-restarting
        // entry would record no second OnInit.
        scene.State(EGamestate.Loading, typeof(SystemA)).Restart();
        scene.State(EGamestate.Gameplay, typeof(SystemB));
        scene.Start(Engine);

        Assert.Equal(EGamestate.Loading, Bootstrap.GetCurrentGamestate());
        Assert.Equal(["Not allowed transition from Loading to Gameplay!"], Log.Messages(LogSeverity.Error));
        Assert.Equal(["SystemA.OnInit", "SystemA.OnDispose", "SystemA.OnInit"], Calls);
        Engine.Step();
        // The start took frame 1, so this single step is frame 2. An update here proves that the
        // state is running again after the refusal, not just named as current.
        Assert.Equal("SystemA.OnUpdate@2", Calls[^1]);
    }

    [Fact]
    public void AStateWithAnEmptyAllowedListRefusesEvenItself()
    {
        var scene = new TestScene();
        scene.State(EGamestate.Loading, typeof(SystemA));
        scene.Start(Engine);

        Bootstrap.ChangeGameState(EGamestate.Loading);

        Assert.Equal(["Not allowed transition from Loading to Loading!"], Log.Messages(LogSeverity.Error));
        // The refused request is recorded too: the last state is the one that was current when the
        // request came.
        Assert.Equal(EGamestate.Loading, Bootstrap.GetLastGamestate());
    }

    [Fact]
    public void SystemsGetNoUpdateInTheFrameOfTheirActivation()
    {
        var scene = new TestScene();
        scene.State(EGamestate.Loading, typeof(SystemA));
        scene.Start(Engine);

        Assert.DoesNotContain(Calls, c => c.Contains("OnUpdate"));
        Engine.StepFrames(2);
        // OwnCalls holds this system's calls without the class name. Fixed updates are filtered
        // out because their number depends on the clock, not on the rule tested here.
        Assert.Equal(["OnInit", "OnUpdate@2", "OnUpdate@3"], Bootstrap.GetSystem<SystemA>().OwnCalls.Where(c => !c.Contains("Fixed")));
    }

    [Fact]
    public void AChangeRequestedInsideAnUpdateStartsTheNewStateInTheNextFrame()
    {
        var scene = new TestScene();
        scene.State(EGamestate.Loading, typeof(SystemA), typeof(SystemB)).Allow(EGamestate.Gameplay);
        // Common is an end sub-state of Gameplay, so its SystemD runs after Gameplay's own
        // SystemC.
        scene.State(EGamestate.Gameplay, typeof(SystemC)).WithEnd(EGamestate.Common).Allow(EGamestate.Gameplay);
        scene.State(EGamestate.Common, typeof(SystemD));
        scene.Start(Engine);
        Engine.Step();
        Calls.Clear();

        // The change is made from inside SystemA's update in frame 3, while the machine is still
        // going through that frame's systems. The new state is current at once, but its systems
        // wait until frame 4.
        Bootstrap.GetSystem<SystemA>().OnNextUpdate = () => Bootstrap.ChangeGameState(EGamestate.Gameplay);
        Engine.Step();
        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        Assert.Equal(EGamestate.Loading, Bootstrap.GetLastGamestate());
        Assert.DoesNotContain(Calls, c => c.StartsWith("SystemC.OnUpdate") || c.StartsWith("SystemD.OnUpdate"));

        Calls.Clear();
        Engine.Step();
        // Frames so far: start 1, first step 2, change 3, so the new state's first updates carry
        // 4. SystemC comes before SystemD because the end sub-state follows the state itself.
        Assert.Equal(["SystemC.OnUpdate@4", "SystemD.OnUpdate@4"], Calls.Where(c => c.Contains("OnUpdate")));
    }

    [Fact]
    public void ASharedNonRestartingSubStateInitializesOnceAndUpdatesUnderWhicheverStateIsCurrent()
    {
        var scene = new TestScene();
        scene.StartOrder.Add(EGamestate.Gameplay);
        scene.State(EGamestate.Loading).Allow(EGamestate.Gameplay);
        // Both states share Common as their begin sub-state, and Common is not marked as
        // restarting. SystemA must therefore keep running across changes without another OnInit.
        scene.State(EGamestate.Gameplay, typeof(SystemB)).WithBegin(EGamestate.Common).Allow(EGamestate.Pause);
        scene.State(EGamestate.Pause, typeof(SystemC)).WithBegin(EGamestate.Common).Allow(EGamestate.Gameplay);
        scene.State(EGamestate.Common, typeof(SystemA));
        scene.Start(Engine);

        Bootstrap.ChangeGameState(EGamestate.Pause);
        Bootstrap.ChangeGameState(EGamestate.Gameplay);
        Bootstrap.ChangeGameState(EGamestate.Pause);
        Engine.Step();
        // Common has been activated under Gameplay, Pause, Gameplay and Pause by now, yet a single
        // OnInit is recorded.
        Assert.Single(Bootstrap.GetSystem<SystemA>().OwnCalls, "OnInit");
        Calls.Clear();
        Engine.Step();

        // SystemA leads because a begin sub-state runs before the state's own systems. SystemB is
        // absent because Gameplay is no longer current.
        Assert.Equal(["SystemA.OnUpdate@3", "SystemC.OnUpdate@3"], Calls.Where(c => c.Contains("OnUpdate")));
    }

    [Fact]
    public void AChangeToTheCurrentStateRestartsOnlyTheRestartingEntries()
    {
        var scene = new TestScene();
        // Restart applies to Loading's own entry and does not spread to its end sub-state Common.
        // Loading also has to allow itself, or the change would be refused.
        scene.State(EGamestate.Loading, typeof(SystemA)).WithEnd(EGamestate.Common).Restart().Allow(EGamestate.Loading);
        scene.State(EGamestate.Common, typeof(SystemB));
        scene.Screen(EGamestate.Loading);
        scene.Start(Engine);
        var screen = UIManager.GetUIScreen(EGamestate.Loading);
        // Closing the screen by hand lets the last assertion show that the change to the same
        // state opens it again.
        screen.Close();
        Calls.Clear();

        Bootstrap.ChangeGameState(EGamestate.Loading);

        // The whole list is compared, so this also proves that SystemB of the non-restarting
        // sub-state got neither OnDispose nor OnInit.
        Assert.Equal(["SystemA.OnDispose", "SystemA.OnInit"], Calls);
        Assert.True(screen.screen!.ActiveSelf);
    }

    [Fact]
    public void FixedStepsReachTheCurrentStatesSystemsFromTheFrameAfterActivation()
    {
        // With this frame length the three frames stepped below yield three fixed steps, one call
        // for each.
        Clock.FrameDeltaSeconds = 0.02;
        var scene = new TestScene();
        scene.State(EGamestate.Loading, typeof(SystemA));
        scene.Start(Engine);
        Assert.DoesNotContain("SystemA.OnFixedUpdate", Calls);

        Engine.StepFrames(3);

        Assert.Equal(3, Calls.Count(c => c == "SystemA.OnFixedUpdate"));
    }

    [Fact]
    public void TwoChangesInOneFrameLeaveTheLastStateRunningFromTheNextFrame()
    {
        var scene = new TestScene();
        scene.State(EGamestate.Loading, typeof(SystemA)).Allow(EGamestate.Gameplay);
        scene.State(EGamestate.Gameplay, typeof(SystemB)).Allow(EGamestate.Pause);
        scene.State(EGamestate.Pause, typeof(SystemC)).Allow(EGamestate.Gameplay);
        scene.Start(Engine);

        Bootstrap.ChangeGameState(EGamestate.Gameplay);
        Bootstrap.ChangeGameState(EGamestate.Pause);
        // The last change returns to Gameplay, so both earlier activations are outdated when frame
        // 2 begins. Gameplay must not update twice for having been entered twice.
        Bootstrap.ChangeGameState(EGamestate.Gameplay);
        Calls.Clear();
        Engine.StepFrames(2);

        // The changes came between frames, so frame 2 runs no update of the new state; all three deferrals completed in it.
        Assert.Equal(["SystemB.OnUpdate@3"], Calls.Where(c => c.Contains("OnUpdate")));
        Assert.Equal(EGamestate.Pause, Bootstrap.GetLastGamestate());
    }

    [Fact]
    public void ASystemOnAnInactiveChildIsNeitherRegisteredNorRun()
    {
        var scene = new TestScene();
        // WithInactive puts SystemB on an inactive object, although the state still lists it.
        scene.State(EGamestate.Loading, typeof(SystemA), typeof(SystemB)).WithInactive(typeof(SystemB));
        scene.Start(Engine);
        Engine.Step();

        Assert.Throws<KeyNotFoundException>(() => Bootstrap.GetSystem<SystemB>());
        Assert.DoesNotContain(Calls, c => c.StartsWith("SystemB"));
        Assert.Contains("SystemA.OnInit", Calls);
    }

    [Fact]
    public void ASystemWithoutARoleIsRegisteredAndInjectedButNeverCalled()
    {
        var scene = new TestScene();
        scene.State(EGamestate.Loading, typeof(PlainSystem), typeof(SystemA));
        scene.Start(Engine);

        var state = Bootstrap.GameStates[0];
        // A system without a role leaves null in its slot, so the array keeps the positions of the
        // declared list. Code that walks Systems has to expect null entries.
        Assert.Equal([null, Bootstrap.GetSystem<SystemA>()], state.Systems);
        Assert.NotNull(Bootstrap.GetSystem<PlainSystem>());
    }

    /// <summary>
    /// Pairs a fragment of the expected error with the setup that causes it. The start order begins
    /// with Loading, so declaring Gameplay alone is a fault: the walk's first state is missing.
    /// </summary>
    public static TheoryData<string, Action<TestScene>> ConfigurationFaults => new()
    {
        { "Two game systems of class SystemA", s => { s.State(EGamestate.Loading, typeof(SystemA)); s.State(EGamestate.Gameplay, typeof(SystemA)); } },
        { "Two states with the key Loading", s => { s.State(EGamestate.Loading); s.State(EGamestate.Loading); } },
        { "No state with the key Common", s => s.State(EGamestate.Loading).WithEnd(EGamestate.Common) },
        { "No state with the key Loading", s => s.State(EGamestate.Gameplay) },
        { "the start order is empty", s => { s.StartOrder.Clear(); s.State(EGamestate.Loading); } },
    };

    [Theory]
    [MemberData(nameof(ConfigurationFaults))]
    public void ConfigurationFaultsFailTheStartInsteadOfStartingAHalfBuiltGame(string message, Action<TestScene> configure)
    {
        var scene = new TestScene();
        configure(scene);
        scene.Start(Engine);

        Assert.Contains(Errors, e => e.Contains(message));
        Assert.Equal(default, Bootstrap.GetCurrentGamestate());
        // No OnInit at all means that the faults are found before the first system is initialized.
        // Several setups contain a valid system that would otherwise have left a call.
        Assert.DoesNotContain(Calls, c => c.Contains("OnInit"));
    }

    [Fact]
    public void AFailingSystemIsLoggedAndTheOthersStillRun()
    {
        var scene = new TestScene();
        scene.State(EGamestate.Loading, typeof(SystemA), typeof(SystemB));
        scene.Start(Engine);
        Engine.Step();
        Bootstrap.GetSystem<SystemA>().OnNextUpdate = () => throw new InvalidOperationException("broken");
        Calls.Clear();

        Engine.StepFrames(2);

        Assert.Contains("InvalidOperationException: broken", Log.Messages(LogSeverity.Exception));
        // Two updates in two frames include the frame in which SystemA throws, so the exception
        // stops neither the rest of that frame nor the next one.
        Assert.Equal(2, Calls.Count(c => c.StartsWith("SystemB.OnUpdate")));
    }

    [Fact]
    public void ASystemWhoseInitThrowsIsLoggedAndTheStateChangeCompletesOnBothSides()
    {
        var scene = new TestScene();
        scene.State(EGamestate.Loading, typeof(SystemA)).Allow(EGamestate.Gameplay);
        scene.State(EGamestate.Gameplay, typeof(FailingInitSystem), typeof(SystemB)).Allow(EGamestate.Loading);
        scene.Start(Engine);

        Bootstrap.ChangeGameState(EGamestate.Gameplay);

        Assert.Contains("InvalidOperationException: init broken", Log.Messages(LogSeverity.Exception));
        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        Assert.Contains("SystemB.OnInit", Calls);
        Engine.StepFrames(2);
        Assert.Contains(Calls, c => c.StartsWith("SystemB.OnUpdate"));

        // The machine is in Gameplay too (it refuses Gameplay to Gameplay), and leaving and coming back inits nothing again.
        Bootstrap.ChangeGameState(EGamestate.Gameplay);
        // The list holds exactly one entry, since the exception from OnInit was logged under
        // another severity.
        Assert.Equal(["Not allowed transition from Gameplay to Gameplay!"], Log.Messages(LogSeverity.Error));
        Bootstrap.ChangeGameState(EGamestate.Loading);
        Bootstrap.ChangeGameState(EGamestate.Gameplay);
        // Calls was not cleared, so the count covers the whole test. A system whose OnInit threw
        // still counts as initialized and is not tried again on re-entry.
        Assert.Equal(1, Calls.Count(c => c == "FailingInitSystem.OnInit"));
    }

    private sealed class FailingInitSystem : RecordingSystem
    {
        public override void OnInit()
        {
            // Records the call before throwing. Without it the count of FailingInitSystem.OnInit
            // would be zero and could not show whether init is repeated.
            base.OnInit();
            throw new InvalidOperationException("init broken");
        }
    }
}
