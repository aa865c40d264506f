/*
 * Checks the stack of items a character carries: which items it accepts, where they sit, how they
 * move there, and what the load does to speed, pose, events and sway. StartFloor comes first in a
 * test, then a carrier and an item record are made; Put adds an item directly, while AddToStack
 * with true also shows the flight. An item's local position is its slot, counted from 0 at the
 * bottom. Movement needs engine steps, so slots are read after time has passed.
 */
using System.Numerics;
using Brannoc.Pooling;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Stacks;

public sealed class StackComponentTests : FloorTest
{
    [Fact]
    public void TakingAKindFromTheMiddleSlidesTheItemsAboveDownOneSlot()
    {
        StartFloor();
        var stack = MakeCarrier("Worker");
        var cash = MakeRecord(ItemType.Cash);
        var gold = MakeRecord(ItemType.Gold);
        Put(stack, cash);
        var middle = Put(stack, gold);
        var top = Put(stack, cash);

        var taken = stack.GetFromStack(ItemType.Gold);
        Engine.StepSeconds(0.1);
        // After 0.1 seconds the top item must be strictly between slot 2, which it leaves, and
        // slot 1, where it ends: the drop is a slide and not a jump.
        var sliding = top.Transform.LocalPosition.Y;
        Engine.StepSeconds(0.2);

        Assert.Same(middle, taken);
        Assert.True(taken!.IsFree);
        // A taken item is let go completely, free and without a parent, so that another stack can
        // accept it.
        Assert.Null(taken.Transform.Parent);
        Assert.InRange(sliding, stack.itemHeight + 0.01f, 2 * stack.itemHeight - 0.01f);
        Assert.Equal(stack.itemHeight, top.Transform.LocalPosition.Y, 3);
        // Asking for a kind that is not carried gives null and leaves the two remaining items
        // alone.
        Assert.Null(stack.GetFromStack(ItemType.Securities));
        Assert.Equal(2, stack.Count);
    }

    /// <summary>
    /// Speed is the maximum times 1 - weight x fullness, but not below 2.4. Weight 0.5 with 5 of 10
    /// items gives 6 x 0.75 = 4.5. Weight 0.9 with a full stack would give 0.6 and is raised to
    /// 2.4. A weight of 0 leaves the full 6.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5, 4.5f)]
    [InlineData(0.5f, 10, 3.0f)]
    [InlineData(0.9f, 10, 2.4f)]
    [InlineData(0f, 10, 6f)]
    public void TheLoadSlowsTheCarrierFromItsMaximumDownToTheFloor(float weight, int items, float expectedSpeed)
    {
        StartFloor();
        var stack = MakeCarrier("Player", capacity: 10, isPlayer: true, weight: weight, speed: 6f);
        var cash = MakeRecord(ItemType.Cash);

        for (var index = 0; index < items; index++)
            Put(stack, cash);

        Assert.Equal(expectedSpeed, stack.GetComponent<MoveComponent>()!.GetSpeed(), 3);
    }

    [Fact]
    public void ACarrierWithoutAnAnimatorRaisesNoStackEventsAndIsNeverSlowed()
    {
        StartFloor();
        var stack = MakeCarrier("Thief", capacity: 2, withAnimator: false, weight: 0.9f);
        var events = 0;
        stack.OnStackFill += _ => events++;
        stack.OnStackFull += _ => events++;
        stack.OnStackEmpty += _ => events++;
        var cash = MakeRecord(ItemType.Cash);

        // Two items fill the capacity of 2, which would raise both fill and full on a carrier with
        // an animator.
        Put(stack, cash);
        Put(stack, cash);
        stack.GetFromStackTop();

        Assert.Equal(0, events);
        // One of two items is left. With the weight of 0.9 an animated carrier would be down to 6
        // x 0.55 = 3.3.
        Assert.Equal(6f, stack.GetComponent<MoveComponent>()!.GetSpeed());
    }

    [Fact]
    public void AnEmptiedStackDropsTheCarryingPoseAndSaysItIsEmpty()
    {
        StartFloor();
        var stack = MakeCarrier("Worker", capacity: 1);
        var animator = stack.GetComponentInChildren<Animator>()!;
        var events = new List<string>();
        stack.OnStackFill += _ => events.Add("fill");
        stack.OnStackFull += _ => events.Add("full");
        stack.OnStackEmpty += _ => events.Add("empty");

        // With a capacity of 1 the first item also fills the stack, so one Put raises fill and
        // then full, in that order.
        Put(stack, MakeRecord(ItemType.Cash));
        Assert.True(animator.GetBool("IsCarrying"));
        stack.GetFromStackTop();

        Assert.Equal(["fill", "full", "empty"], events);
        Assert.False(animator.GetBool("IsCarrying"));
        // Both animator layers have to return to the idle state, not only the flag.
        Assert.Equal(["Breathing", "Breathing"], new[] { animator.GetCurrentState(0), animator.GetCurrentState(1) });
    }

    [Fact]
    public void AnItemIsRefusedWhenTheStackIsFullWhenItIsOnAnotherStackAndDuringTheCooldown()
    {
        StartFloor();
        var cash = MakeRecord(ItemType.Cash);
        var full = MakeCarrier("Full", capacity: 1);
        var other = MakeCarrier("Other", capacity: 5);
        Put(full, cash);
        var loose = Items.CreateItem(cash, null);
        var onOther = Put(other, cash);

        Assert.False(full.CanAddToStack(loose));
        var waiting = MakeCarrier("Waiting");
        // This stack has room and no cooldown, so the refusal comes only from the item lying on
        // another stack.
        Assert.False(waiting.CanAddToStack(onOther));
        waiting.CooldownStacking(0.5f);
        // During the cooldown the item is refused quietly: nothing is thrown and the count stays
        // 0. After 0.55 seconds, past the 0.5 asked for, the same call takes it.
        waiting.AddToStack(loose, true);
        Assert.Equal(0, waiting.Count);
        Engine.StepSeconds(0.55);
        waiting.AddToStack(loose, true);

        Assert.Equal(1, waiting.Count);
        Assert.False(loose.IsFree);
    }

    [Fact]
    public void AnItemFliesOntoThePlayersStackAndBecomesOwned()
    {
        StartFloor();
        var stack = MakeCarrier("Player", isPlayer: true);
        var changes = 0;
        StackComponent.OnStackChanged += _ => changes++;
        var cash = MakeRecord(ItemType.Cash);
        // Set on the record's model before any item is created from it, so that the items made
        // afterwards carry the sound.
        cash.Models[0].GetComponent<ItemComponent>()!.takeSound = new AudioClip("take", 0.2f);
        Put(stack, cash);
        var item = Items.CreateItem(cash, null);
        item.Transform.Position = new Vector3(3, 0, 0);

        stack.AddToStack(item, true);
        Engine.StepSeconds(0.3);
        var midway = item.Transform.LocalPosition;
        Engine.StepSeconds(0.4);

        Assert.True(item.isOwned);
        // One change for the item put on first and one for the item that flies in; the flight
        // itself raises no more.
        Assert.Equal(2, changes);
        Assert.NotEqual(stack.SlotPosition(item, 1), midway);
        // The first item holds slot 0, so the flying one has to end in slot 1.
        Assert.Equal(stack.SlotPosition(item, 1).Y, item.Transform.LocalPosition.Y, 3);
        Assert.Equal(0.4f + 0.6f * 0.2f, stack.GetComponent<AudioSource>()!.Pitch, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APickedUpItemEndsInItsSlotUprightWithASmallYawHeadlessOrNot(bool headless)
    {
        StartFloor();
        Engine.IsHeadless = headless;
        var stack = MakeCarrier("Player", isPlayer: true);
        var item = Items.CreateItem(MakeRecord(ItemType.Cash), null);

        stack.AddToStack(item, true);
        Engine.StepSeconds(1);

        // Compared without a tolerance: the item has to end exactly in its slot, with or without a
        // display.
        Assert.Equal(stack.SlotPosition(item, 0), item.Transform.LocalPosition);
        var turn = item.Transform.LocalRotation;
        // Turning the up axis by the item's rotation shows any tilt: a Y of 1 means that only a
        // turn around the vertical is left.
        var upright = Vector3.Transform(Vector3.UnitY, turn);
        Assert.Equal(1f, upright.Y, 4);
        // Takes the angle around the vertical out of the quaternion, in radians. It may be up to 8
        // degrees either way; the extra 0.01 allows for rounding.
        var yaw = MathF.Abs(MathF.Atan2(2f * (turn.W * turn.Y + turn.X * turn.Z), 1f - 2f * (turn.Y * turn.Y + turn.X * turn.X)));
        Assert.InRange(yaw * 180f / MathF.PI, 0f, 8.01f);
        // A tween still running would go on moving an item that already counts as settled.
        Assert.False(Tweening.IsTweening(item.Transform));
    }

    [Fact]
    public void ACapacityBelowTheCountKeepsTheItemsAndCountsAsFull()
    {
        StartFloor();
        var stack = MakeCarrier("Player", capacity: 40, isPlayer: true);
        var cash = MakeRecord(ItemType.Cash);
        for (var index = 0; index < 40; index++)
            Put(stack, cash);

        // Lowering the capacity drops nothing. Fullness becomes 40 / 12, about 3.3, so code that
        // uses it must cope with values above 1.
        stack.SetCapacity(12);

        Assert.Equal(40, stack.Count);
        Assert.True(stack.IsFull());
        Assert.True(stack.GetFullness() > 1f);
    }

    [Fact]
    public void ADestroyedCarrierGivesItsPooledItemsBackToThePool()
    {
        StartFloor();
        var stack = MakeCarrier("Client");
        var cash = MakeRecord(ItemType.Cash);
        var poolName = cash.Models[0].Name;
        Put(stack, cash);
        Put(stack, cash);

        Kestle.EngineObject.Destroy(stack.GameObject);
        // The destruction is carried out in the engine's step, so the pool is read only after it.
        Engine.Step();

        Assert.Equal(0, PoolingSystem.BusyCount(poolName));
        // Both items are idle again and the pool is back at its base size, so none was lost with
        // the carrier and none had to be added.
        Assert.Equal(PoolingSystem.DefaultBaseCapacity, PoolingSystem.IdleCount(poolName));
    }

    /// <summary>
    /// Eight items are still within the minimum and nine are the first to sway, so the comparison
    /// is strict.
    /// </summary>
    [Theory]
    [InlineData(8, false)]
    [InlineData(9, true)]
    public void OnlyStacksTallerThanTheMinimumSwayAndOnlyTheirModelsMove(int items, bool sways)
    {
        StartFloor();
        var stack = MakeCarrier("Player", capacity: 20, isPlayer: true);
        var cash = MakeRecord(ItemType.Cash);
        for (var index = 0; index < items; index++)
            Put(stack, cash);
        var top = stack.GetTopItem()!;
        // The item's own position is its slot and has to stay put while the stack sways; only the
        // model below it is moved. Code that works with slots is therefore not affected by the
        // sway.
        var slot = top.Transform.LocalPosition;
        Engine.Step();
        var seeded = GameRandom.State;

        Engine.StepSeconds(0.5);

        Assert.Equal(sways, top.GetModel().LocalPosition != Vector3.Zero);
        Assert.Equal(slot, top.Transform.LocalPosition);
        // The shake draws from a generator of its own: the game's sequence is untouched.
        Assert.Equal(seeded, GameRandom.State);
    }
}
