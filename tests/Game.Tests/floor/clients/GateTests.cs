/*
 * Checks a gate that opens for walkers entering its trigger and closes once it is empty. The
 * constructor builds a gate system and a door whose child model holds the animator. The test moves
 * two walkers in and out by setting their positions, and StepAndReadTriggers lets the engine
 * notice each move and reports what the animator was asked to play.
 */
using System.Numerics;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Floor.Clients;

public sealed class GateTests : GameTest
{
    private readonly GateComponent gate;
    private readonly Animator doorAnimator;

    public GateTests()
    {
        new GameObject("Gates").AddComponent<GateSystem>();
        var door = new GameObject("Door");
        // Keeps the door inactive until its collider, speed and animated model are complete, so
        // that its activation meets a finished door with both trigger parameters present.
        door.SetActive(false);
        door.AddComponent<BoxCollider>().IsTrigger = true;
        gate = door.AddComponent<GateComponent>();
        gate.gatesSpeed = 1.5f;
        var model = new GameObject("Model");
        model.Transform.SetParent(door.Transform);
        doorAnimator = model.AddComponent<Animator>();
        doorAnimator.AddParameter(GateSystem.OpenTrigger, AnimatorParameterType.Trigger);
        doorAnimator.AddParameter(GateSystem.CloseTrigger, AnimatorParameterType.Trigger);
        door.SetActive(true);
    }

    private static GameObject Walker(string name)
    {
        var walker = new GameObject(name);
        // Starts ten units away, outside the door, so that moving the walker to the origin counts
        // as an entry.
        walker.Transform.Position = new Vector3(10, 0, 0);
        walker.AddComponent<CharacterController>();
        return walker;
    }

    private (bool Open, bool Close) StepAndReadTriggers()
    {
        Engine.StepSeconds(0.05);
        var fired = (doorAnimator.IsTriggerSet(GateSystem.OpenTrigger), doorAnimator.IsTriggerSet(GateSystem.CloseTrigger));
        // Clears both triggers after reading them; otherwise an opening from one move would still
        // be set when the next move is read.
        doorAnimator.ResetTrigger(GateSystem.OpenTrigger);
        doorAnimator.ResetTrigger(GateSystem.CloseTrigger);
        return fired;
    }

    [Fact]
    public void TheDoorPlaysAtItsSpeedOpensOnEveryEntryAndClosesOnlyWhenTheLastOneHasLeft()
    {
        var first = Walker("First");
        var second = Walker("Second");
        Assert.Equal(1.5f, doorAnimator.Speed);

        first.Transform.Position = Vector3.Zero;
        Assert.Equal((true, false), StepAndReadTriggers());
        second.Transform.Position = Vector3.Zero;
        Assert.Equal((true, false), StepAndReadTriggers());
        Assert.Equal(2, gate.Clients.Count);

        first.Transform.Position = new Vector3(10, 0, 0);
        // One walker is still inside, so neither trigger may fire; closing waits until the second
        // has left.
        Assert.Equal((false, false), StepAndReadTriggers());
        second.Transform.Position = new Vector3(10, 0, 0);
        Assert.Equal((false, true), StepAndReadTriggers());
        Assert.Empty(gate.Clients);
    }
}
