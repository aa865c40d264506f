/*
 * Checks how the stack system turns changes in the player's stack into counter text, counter
 * visibility and events. StartWithPlayer builds the floor, a player carrier and a counter with a
 * text child, and calls OnInit last. The tests then put items on the stack or take them off and
 * read the results from the system and the counter object.
 */
using Brannoc;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Stacks;

public sealed class StackSystemTests : FloorTest
{
    [Fact]
    public void ThePlayersCounterShowsCountAndCapacityThenTheMaxedTextAndHidesWhenEmpty()
    {
        var (system, counter, stack) = StartWithPlayer(capacity: 2);
        var events = new List<string>();
        system.OnPlayerStackPicked += _ => events.Add("picked");
        system.OnPlayerStackUpdated += () => events.Add("updated");
        system.OnPlayerStackFilled += () => events.Add("filled");
        system.OnPlayerStackEmptied += () => events.Add("emptied");
        var cash = MakeRecord(ItemType.Cash);

        Put(stack, cash);
        Assert.Equal("1/2", system.GetCounterText());
        Assert.True(counter.ActiveSelf);
        Put(stack, cash);
        Assert.Equal("ui.button.maxed", system.GetCounterText());
        stack.GetFromStackTop();
        stack.GetFromStackTop();

        Assert.False(counter.ActiveSelf);
        // Reads as four steps with capacity 2: the first put gives picked and updated, the second
        // adds filled, the first take gives picked and updated, and the last take gives emptied
        // and then updated.
        Assert.Equal(["picked", "updated", "picked", "updated", "filled", "picked", "updated", "emptied", "updated"], events);
    }

    [Fact]
    public void AHiddenCounterRaisesNothingUntilItIsShownAgain()
    {
        var (system, counter, stack) = StartWithPlayer(capacity: 5);
        var updates = 0;
        system.OnPlayerStackUpdated += () => updates++;

        system.HideStackCounter();
        Put(stack, MakeRecord(ItemType.Cash));
        Assert.Equal(0, updates);
        system.ShowStackCounter();

        // This one update comes from showing the counter, since the put made while it was hidden
        // had raised none.
        Assert.Equal(1, updates);
        Assert.True(counter.ActiveSelf);
        Assert.Equal("1/5", system.GetCounterText());
    }

    private (StackSystem System, GameObject Counter, StackComponent Stack) StartWithPlayer(int capacity)
    {
        StartFloor();
        var stack = MakeCarrier("Player", capacity: capacity, isPlayer: true);
        var system = Bootstrap.GetSystem<StackSystem>();
        var counter = new GameObject("Counter");
        new GameObject("Text").AddComponent<Text>().Transform.SetParent(counter.Transform, false);
        system.counterTrasform = counter.Transform;
        system.OnInit();
        return (system, counter, stack);
    }
}
