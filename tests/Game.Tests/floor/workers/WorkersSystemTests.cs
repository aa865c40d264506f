/*
 * Runs workers through their round on a simulated floor: collect items at a post, carry them to a
 * safe with room, and walk home. Each test starts the workers, places safes and a worker, lets the
 * engine run briefly, fills the worker's stack by hand or through a client, and then steps time
 * until the expected state. Because leaving and bored checks are timed, several tests look just
 * before and just after a deadline. The tests read results from stack counts, safe amounts, the
 * worker's path and the recorded reactions.
 */
using System.Numerics;
using Brannoc;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Workers;

public sealed class WorkersSystemTests : WorkerFloorTest
{
    [Fact]
    public void AWorkerFullAtItsPostLeavesAfterOnePointSixSecondsDepositsAndComesBackHappy()
    {
        StartWorkers();
        var cash = MakeRecord(ItemType.Cash);
        // Far enough that the happy face comes after the 2 s between two reactions.
        var safe = MakeSafeAt(cash, new Vector3(14, 0, 0), capacity: 20, uniqueId: 0);
        var worker = MakeWorker(Vector3.Zero, capacity: 4);
        Engine.StepSeconds(1.1);

        for (var i = 0; i < 4; i++)
            Put(worker.GetStack()!, cash);
        // The fourth item fills the stack and starts the leave delay. The worker must still stand
        // 0.1 s before the delay ends and be walking 0.1 s after it.
        Engine.StepSeconds(WorkersSystem.LeaveDelay - 0.1);
        Assert.False(worker.IsWalking());
        Engine.StepSeconds(0.2);
        Assert.True(worker.IsWalking());
        Assert.Equal(WorkersSystem.CarryingBoxCenter, GrabBox(worker).Center);
        Assert.Equal(WorkersSystem.CarryingBoxSize, GrabBox(worker).Size);
        Assert.Contains(("Worker", ReactionType.Confused), Reactions);

        // The deposit alone isn't enough: the path must also be gone, which means the worker has
        // arrived back at its post.
        StepUntil(() => safe.GetAmount() == 4 && !worker.GetNavAgent()!.HasPath, 15, "deposit and return");

        Assert.True(Vector3.Distance(worker.Transform.Position, Vector3.Zero) < 1f);
        Assert.Equal(WorkersSystem.CollectingBoxSize, GrabBox(worker).Size);
        Assert.Equal(Vector3.Zero, GrabBox(worker).Center);
        Assert.Equal(("Worker", ReactionType.Happy), Reactions[^1]);
        // Back at its post it turned to face its queue (towards -z).
        Engine.StepSeconds(0.3);
        var toQueue = Vector3.Normalize(worker.queueTarget!.Position - worker.Transform.Position);
        // Both vectors have length one, so a dot product above 0.99 means the worker faces its
        // queue to within about 8 degrees.
        Assert.True(Vector3.Dot(worker.Transform.Forward, toQueue) > 0.99f);
    }

    [Fact]
    public void AWorkerWhoseSafeFillsTakesTheRestToAnotherSafeOfThatKind()
    {
        StartWorkers();
        var cash = MakeRecord(ItemType.Cash);
        var first = MakeSafeAt(cash, new Vector3(8, 0, 0), capacity: 2, uniqueId: 0);
        var second = MakeSafeAt(cash, new Vector3(-8, 0, 6), capacity: 20, uniqueId: 1);
        var worker = MakeWorker(Vector3.Zero, capacity: 5);
        Engine.StepSeconds(1.1);

        for (var i = 0; i < 5; i++)
            Put(worker.GetStack()!, cash);
        // The first safe takes 2 of the 5 items and is full, so the worker must go on with 3 left
        // and may not turn sad, since the second safe has room.
        StepUntil(() => first.GetAmount() == 2, 10, "the first safe filled");
        StepUntil(() => worker.GetStack()!.Count == 0, 20, "the rest deposited");

        Assert.Equal(3, second.GetAmount());
        Assert.DoesNotContain(("Worker", ReactionType.Sad), Reactions);
    }

    [Fact]
    public void WithNoSafeWithRoomAWorkerGoesHomeSadAndLeavesAgainWhenASafeEmpties()
    {
        StartWorkers(typeof(CollectionSystem));
        var cash = MakeRecord(ItemType.Cash);
        // The safe starts full, 10 of 10, so the full worker finds nowhere to go, keeps its 3
        // items and stays at its post.
        var safe = MakeSafeAt(cash, new Vector3(8, 0, 0), capacity: 10, uniqueId: 0, amount: 10);
        var worker = MakeWorker(Vector3.Zero, capacity: 3);
        Engine.StepSeconds(1.1);

        for (var i = 0; i < 3; i++)
            Put(worker.GetStack()!, cash);
        Engine.StepSeconds(2);
        Assert.Contains(("Worker", ReactionType.Sad), Reactions);
        Assert.False(worker.IsWalking());
        Assert.Equal(3, worker.GetStack()!.Count);

        // Sad at its post; once bored it goes when the safe has room again.
        Engine.StepSeconds(StackComponent.BoredDelay);
        // Emptied after the bored delay has passed, so the worker has to notice the new room by
        // itself; no further item reaches its stack to prompt it.
        safe.SetAmount(0);
        StepUntil(() => safe.GetAmount() == 3, 10, "the items deposited");
    }

    [Fact]
    public void ALoadedWorkerThatGetsNothingMoreLeavesAtTheNextBoredCheck()
    {
        StartWorkers();
        var cash = MakeRecord(ItemType.Cash);
        var safe = MakeSafeAt(cash, new Vector3(8, 0, 0), capacity: 20, uniqueId: 0);
        var worker = MakeWorker(Vector3.Zero, capacity: 10);
        Engine.StepSeconds(1.1);

        for (var i = 0; i < 3; i++)
            Put(worker.GetStack()!, cash);
        // With 3 of 10 items the stack isn't full, so filling up can't trigger the trip. The
        // periodic search must do it, and the leave delay counts from that search.
        var nextCheck = Workers.GetNextSearch();
        Engine.StepSeconds(nextCheck - Time.TimeSinceStart + WorkersSystem.LeaveDelay - 0.1);
        Assert.False(worker.IsWalking());
        Assert.Equal(0, safe.GetAmount());
        Engine.StepSeconds(0.2);

        // The items were handed over about 1.1 s in. The search must come at least the bored delay
        // later, or the worker would not count as bored yet, and within one search interval.
        Assert.InRange(nextCheck - 1.1f, StackComponent.BoredDelay, WorkersSystem.SearchInterval);
        Assert.True(worker.IsWalking());
        StepUntil(() => safe.GetAmount() == 3, 10, "the items deposited");
    }

    [Fact]
    public void AWorkersCapacityIsItsUpgradesValueAtTheVisibleLevel()
    {
        StartWorkers();
        var worker = MakeWorker(Vector3.Zero, capacity: 4);

        Assert.Equal(4, worker.GetStack()!.GetCapacity());
        // Two silent upgrades raise the capacity from 4 to 6, one item per level, and the stack
        // reports it without being rebuilt.
        worker.upgradeComponent!.ProgressUpgrade(true);
        worker.upgradeComponent.ProgressUpgrade(true);

        Assert.Equal(6, worker.GetStack()!.GetCapacity());
    }

    [Fact]
    public void AWorkerTakesTheItemsOfClientsReachingItsPost()
    {
        StartWorkers();
        var cash = MakeRecord(ItemType.Cash);
        var worker = MakeWorker(Vector3.Zero, capacity: 8);
        Engine.StepSeconds(0.1);
        var client = Inactive("Client");
        client.Layer = ClientLayer;
        // The client starts out of reach and gets its items there, so the transfer can begin only
        // once it is moved next to the post.
        client.Transform.Position = new Vector3(6, 0, 0);
        client.AddComponent<Rigidbody>().IsKinematic = true;
        var clientStack = client.AddComponent<StackComponent>();
        clientStack.capacity = 10;
        var donation = new GameObject("Donation") { Layer = DonationLayer };
        donation.Transform.SetParent(client.Transform, false);
        donation.AddComponent<SphereCollider>().IsTrigger = true;
        donation.AddComponent<DonationComponent>();
        client.SetActive(true);
        for (var i = 0; i < 3; i++)
            Put(clientStack, cash);

        client.Transform.Position = new Vector3(0, 0, 2);
        Engine.StepSeconds(1);

        // Checking both stacks shows that the items were moved, not copied or lost.
        Assert.Equal(3, worker.GetStack()!.Count);
        Assert.Equal(0, clientStack.Count);
    }
}
