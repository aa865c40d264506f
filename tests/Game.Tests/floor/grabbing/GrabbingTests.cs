/*
 * Checks how a player takes items from a client in a queue and how a grab zone changes the reach
 * of the player's grab box. StartBank lays out the scene, ClientWith brings a client with a known
 * load to its place, and PlayerWith creates a player at a distance. Touch then moves the player
 * onto the client, and the grab follows from collider contact. The cash record and the queue are
 * fields shared by the helpers and rebuilt by StartBank, which must run first in a test.
 */
using System.Numerics;
using Brannoc;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Grabbing;

public sealed class GrabbingTests : CarrierFloorTest
{
    private ScriptableItem cash = null!;
    private QueueComponent queue = null!;

    private void StartBank()
    {
        StartWalkingFloor();
        cash = MakeRecord(ItemType.Cash);
        Items.defaultItemConfig = cash;
        MakeStorage(cash);
        // The spawn and removal points are placed before the systems are initialised, and both lie
        // away from the queue so that arriving and leaving clients have to walk.
        MakePoint(ClientsSystem.SpawnPointTag, new Vector3(0, 0, 6));
        MakePoint(ClientComponent.RemovePointTag, new Vector3(18, 0, 18));
        Clients.OnInit();
        Queues.OnInit();
        Clients.minCapacity = 10;
        queue = MakeQueue(new Vector3(0, 0, -4));
    }

    /// <summary>A client standing at the head of the queue with <paramref name="count"/> items of <paramref name="record"/>.</summary>
    private ClientComponent ClientWith(int count, ScriptableItem? record = null)
    {
        var client = Clients.CreateClient(MakeClientTemplate(), isImportant: false)!;
        var stack = client.GetStack()!;
        // Emptying first makes the count exact, whatever the client was given when it was created.
        stack.EmptyStack();
        for (var i = 0; i < count; i++)
            Put(stack, record ?? cash);
        // Waits for arrival so that Touch meets a client standing still. The limit of 10 seconds
        // makes a stuck client fail the test instead of hanging it.
        StepUntil(client.AtEndOfPath, 10, "the client stands in its queue");
        return client;
    }

    private PlayerComponent PlayerWith(int carried, int capacity, params ItemType[] forbidden)
    {
        // This corner is clear of the spawn point and the queue, so no contact begins before the
        // test asks for it.
        var player = MakePlayer(new Vector3(10, 0, 10), capacity, forbidden: forbidden);
        for (var i = 0; i < carried; i++)
            Put(player.GetStack()!, cash);
        return player;
    }

    /// <summary>
    /// The short step gives the engine time to notice the overlap. The player stays on the client
    /// afterwards, so a second grab needs it to move away first.
    /// </summary>
    private void Touch(PlayerComponent player, ClientComponent client)
    {
        player.Transform.Position = client.Transform.Position;
        Engine.StepSeconds(0.05);
    }

    /// <summary>
    /// Ten places less one carried item leave nine, so the client goes from 12 to 3. As it still
    /// has items, it remains in the queue.
    /// </summary>
    [Fact]
    public void APlayerWithNineFreeSlotsTakesNineOfTwelveAndTheClientKeepsTheRestAtItsPlace()
    {
        StartBank();
        var client = ClientWith(12);
        var top = client.GetStack()!.GetTopItem()!;
        var player = PlayerWith(carried: 1, capacity: 10);
        var filled = 0;
        GrabComponent.OnPlayerStackFilled += () => filled++;

        Touch(player, client);

        Assert.Equal(10, player.GetStack()!.GetContents().Count);
        // Index 0 is the item already carried. The client's top item is taken first and so lands
        // at index 1.
        Assert.Same(top, player.GetStack()!.GetContents()[1]);
        Assert.True(top.isOwned);
        Assert.Equal(3, client.GetStack()!.GetContents().Count);
        Assert.Equal([client], queue.GetClients());
        Assert.Equal(1, filled);
        Assert.All(player.GetStack()!.GetContents(), item => Assert.False(item.IsFree));
    }

    [Fact]
    public void StayingInContactTakesNothingMore()
    {
        StartBank();
        var client = ClientWith(4);
        var player = PlayerWith(carried: 0, capacity: 2);

        Touch(player, client);
        // Frees both places while the contact lasts. Grabbing happens when contact begins, so room
        // gained later must not draw the client's other two items.
        player.GetStack()!.EmptyStack();
        Engine.StepSeconds(0.5);

        Assert.Empty(player.GetStack()!.GetContents());
        Assert.Equal(2, client.GetStack()!.GetContents().Count);
    }

    /// <summary>
    /// Cash is allowed, but it lies under the forbidden gold. The grab stops at the top item and
    /// does not look further down, unlike a dropzone deposit.
    /// </summary>
    [Fact]
    public void AForbiddenKindOnTopStopsTheWholeDonation()
    {
        StartBank();
        var gold = MakeRecord(ItemType.Gold);
        var client = ClientWith(3);
        Put(client.GetStack()!, gold);
        var player = PlayerWith(carried: 0, capacity: 10, ItemType.Gold);

        Touch(player, client);

        Assert.Empty(player.GetStack()!.GetContents());
        Assert.Equal(4, client.GetStack()!.GetContents().Count);
    }

    /// <summary>A grabber whose stack is cooling down used to take the item off the client and drop it, losing it.</summary>
    [Fact]
    public void AGrabberThatIsCoolingDownLeavesTheItemsWithTheClientUntilItTouchesAgain()
    {
        StartBank();
        var client = ClientWith(3);
        var items = client.GetStack()!.GetContents().ToList();
        var player = PlayerWith(carried: 0, capacity: 10);
        player.GetStack()!.CooldownStacking(1f);

        Touch(player, client);

        Assert.Empty(player.GetStack()!.GetContents());
        Assert.Equal(items, client.GetStack()!.GetContents());
        Assert.All(items, item => Assert.False(item.IsFree));

        // The player must break contact while the cooldown of one second runs out, because only a
        // new touch starts another grab.
        player.Transform.Position = new Vector3(10, 0, 10);
        Engine.StepSeconds(1);
        Touch(player, client);
        Assert.Equal(3, player.GetStack()!.GetContents().Count);
    }

    [Fact]
    public void TakingTheLastItemMakesTheClientTurnCheerAndLeaveAndTheNextOneBecomesHead()
    {
        StartBank();
        var first = ClientWith(2);
        var second = ClientWith(2);
        var player = PlayerWith(carried: 0, capacity: 10);
        // The offset of 0.6 still touches but gives a direction from client to player. With both
        // at the same point, normalising the zero vector below would yield no usable direction.
        player.Transform.Position = first.Transform.Position + new Vector3(0.6f, 0, 0);
        Engine.StepSeconds(0.05);

        Assert.Empty(first.GetStack()!.GetContents());
        Assert.False(first.GetNavAgent()!.HasPath);
        var facing = player.Transform.Position - first.Transform.Position;
        facing = Vector3.Normalize(facing with { Y = 0 });
        // The direction was stored first; moving the player away now shows that the client turns
        // to where the grabber stood and does not follow it.
        player.Transform.Position = new Vector3(10, 0, 10);
        Engine.StepSeconds(0.2);

        // A dot product above 0.99 allows about 8 degrees of error.
        Assert.True(Vector3.Dot(first.Transform.Forward, facing) > 0.99f, "the client turned to where the grabber was");
        Engine.StepSeconds(0.05);
        Assert.True(first.GetAnimator()!.IsTriggerSet(ClientComponent.HappyTrigger));
        Assert.Null(first.GetQueueTransform());
        Assert.Equal([second], queue.GetClients());
        // The second client becomes head at once but has yet to walk forward, so its bar stays
        // hidden until it arrives.
        Assert.False(second.bar!.GameObject.ActiveSelf);
        StepUntil(() => second.bar.GameObject.ActiveSelf, 5, "the new head shows its bar once it has arrived");
        Assert.True(Vector3.Distance(queue.Transform.Position, second.Transform.Position) < 0.2f);
    }

    [Fact]
    public void AGrabZoneWidensThePlayersGrabBoxUntilThePlayerLeavesIt()
    {
        StartBank();
        var player = PlayerWith(carried: 0, capacity: 10);
        // The object is built inactive so that the collider and the scale are set before its
        // components wake.
        var zoneObject = Inactive("Grab Zone");
        zoneObject.Transform.Position = new Vector3(-10, 0, 0);
        var zoneBox = zoneObject.AddComponent<BoxCollider>();
        zoneBox.IsTrigger = true;
        zoneBox.Size = new Vector3(2, 2, 2);
        zoneObject.AddComponent<GrabmodifierComponent>().grabSizeScale = 3f;
        zoneObject.SetActive(true);
        var box = player.GetComponentInChildren<GrabComponent>()!.GetCollider()!;

        player.Transform.Position = new Vector3(-10, 0, 0);
        Engine.StepSeconds(0.05);
        // A scale of 3 widens X and Z and leaves the height at 1.
        Assert.Equal(new Vector3(3, 1, 3), box.Size);

        player.Transform.Position = new Vector3(10, 0, 0);
        Engine.StepSeconds(0.05);
        // Leaving must restore size and centre exactly, or repeated visits would add up.
        Assert.Equal(Vector3.One, box.Size);
        Assert.Equal(Vector3.Zero, box.Center);
    }
}
