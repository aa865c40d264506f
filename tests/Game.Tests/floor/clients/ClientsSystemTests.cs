/*
 * Checks how bank clients are spawned, limited, queued and recycled through the pool. StartBank
 * prepares the floor, the spawn and remove points and a client template; the tests add queues
 * themselves because some need none or a particular size. Clients come either from the system's
 * timed tick, driven by stepping the engine, or from direct calls to CreateClient and CreateVip.
 * Results are read from the shared ClientComponent.Hashset, the queue's list and the pool
 * counters.
 */
using System.Numerics;
using Brannoc;
using Brannoc.Pooling;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Clients;

public sealed class ClientsSystemTests : CarrierFloorTest
{
    private ScriptableItem cash = null!;
    private ClientComponent template = null!;

    /// <summary>
    /// Leaving out the storage gives a bank where no item kind has been announced yet, which is the
    /// state that holds back the spawn tick.
    /// </summary>
    private void StartBank(bool withStorage = true)
    {
        StartWalkingFloor();
        cash = MakeRecord(ItemType.Cash);
        Items.defaultItemConfig = cash;
        if (withStorage)
            MakeStorage(cash);
        template = MakeClientTemplate();
        MakePoint(ClientsSystem.SpawnPointTag, new Vector3(0, 0, 15));
        MakePoint(ClientComponent.RemovePointTag, new Vector3(15, 0, 15));
        Clients.OnInit();
        Queues.OnInit();
        // The template and cooldown are set after OnInit but before a test steps the engine, so
        // the first tick already works with them.
        Clients.clientTemplate = template;
        Clients.newClientCooldown = 2f;
    }

    [Fact]
    public void WithoutAQueueNoClientComesButTheClockStillAdvancesWhileARobberyStopsTheTickAltogether()
    {
        StartBank();
        Engine.Step();
        var firstTick = Clients.NextClientTime;
        // The cooldown of 2 s may vary by a fifth either way, which gives 1.6 to 2.4 s; the lower
        // bound has 0.02 s of extra slack.
        Assert.InRange(firstTick - Time.TimeSinceStart, 1.6f - 0.02f, 2.4f);

        // Three seconds are enough for another tick, since the longest accepted wait is 2.4 s. The
        // clock has to move on although no client could be placed.
        StepUntil(() => Clients.NextClientTime > firstTick, 3, "a second tick");
        Assert.Empty(ClientComponent.Hashset);

        Game.IsRobberyInProgress = true;
        var held = Clients.NextClientTime;
        Engine.StepSeconds(3);
        Assert.Equal(held, Clients.NextClientTime);
    }

    [Fact]
    public void BeforeAnyStorageAnnouncedItsKindTheTickDoesNothingAndTheClockStands()
    {
        StartBank(withStorage: false);
        MakeQueue(Vector3.Zero);

        Engine.StepSeconds(3);

        Assert.Empty(ClientComponent.Hashset);
        // Zero is the clock's starting value: a skipped tick must not schedule the next one
        // either.
        Assert.Equal(0f, Clients.NextClientTime);
    }

    [Fact]
    public void AtTheLimitOrdinaryClientsStayAwayWhileAnImportantOneStillComesAndMayJoinAFullQueue()
    {
        StartBank();
        var queue = MakeQueue(Vector3.Zero, maxSize: 2);
        Clients.minCapacity = 2;
        // Applies the new minimum at once instead of waiting for a tick, so the limit is 2 when
        // the third ordinary client is refused.
        Clients.UpdateCurrentCapacity(queue);

        Assert.NotNull(Clients.CreateClient(template, isImportant: false));
        Assert.NotNull(Clients.CreateClient(template, isImportant: false));
        Assert.Null(Clients.CreateClient(template, isImportant: false));

        Clients.CreateVip(MakeClientTemplate(important: true));

        Assert.Equal(3, ClientComponent.Hashset.Count);
        // The queue was made for two, so the important client at index 2 stands beyond its size as
        // well as beyond the client limit.
        Assert.Equal(3, queue.GetClients().Count);
        Assert.True(queue.GetClients()[2].IsImportant);
        // Bringing the important client also moves the spawn clock to a point in the future.
        Assert.True(Clients.NextClientTime > Time.TimeSinceStart);
    }

    [Theory]
    [InlineData(5, 9)]
    [InlineData(4, 8)]
    public void TheSavedGrowthRisesAtTheFirstTickAndTheLimitIsCappedByTheQueues(int queueSize, int expectedLimit)
    {
        StartBank();
        MakeQueue(Vector3.Zero, maxSize: queueSize, name: "Queue 1");
        MakeQueue(new Vector3(5, 0, 0), maxSize: queueSize, name: "Queue 2");
        Player.ClientCapacity = 5;

        Engine.Step();

        Assert.Equal(6, Player.ClientCapacity);
        // Two queues of 5 offer 10 places, so the limit of 9 fits below them. Two queues of 4
        // offer 8, and that becomes the limit although the saved growth is the same 6.
        Assert.Equal(expectedLimit, Clients.CurrentCapacity);
    }

    [Fact]
    public void InTheQuickClientsStageClientsComeEveryTwentiethSecondUpToTheLimitAlreadyAtTheirSpots()
    {
        StartBank();
        var queue = MakeQueue(new Vector3(0, 0, -5));
        // Equal stage numbers switch on the quick mode. The 0.2 s stepped below is far shorter
        // than the normal 2 s cooldown, so that cooldown could not fill the bank in time.
        Clients.quickClientsStage = 0;
        Player.TutorialStage = 0;

        Engine.StepSeconds(0.2);

        Assert.Equal(Clients.CurrentCapacity, ClientComponent.Hashset.Count);
        var head = queue.GetClients()[0];
        // The head stands on the queue's anchor at z = -5 and the second client one unit behind it
        // at z = -4, so facing the anchor means looking along negative Z.
        var second = queue.GetClients()[1];
        Assert.True(Vector3.Distance(queue.Transform.Position, head.Transform.Position) < 0.2f);
        Assert.True(Vector3.Distance(queue.Transform.Position + Vector3.UnitZ, second.Transform.Position) < 0.2f);
        Assert.True(second.Transform.Forward.Z < -0.9f, "the second one faces its queue's anchor");
    }

    [Fact]
    public void AClientThatReachesAnExitIsPooledWithItsItemsReturnedAndComesBackAsANewOne()
    {
        StartBank();
        // The anchor lies one unit from the spawn point at z = 15, so the client soon reaches its
        // spot and its bar can start to fill.
        var queue = MakeQueue(new Vector3(0, 0, 14));
        Queues.gapSize = 1f;
        template.GameObject.AddComponent<VictimComponent>().runningSpeed = 9f;
        template.GetComponentInChildren<Animator>(includeInactive: true)!.AddParameter(VictimComponent.RunningFlag, AnimatorParameterType.Bool);
        var reactions = 0;
        ReactionComponent.PlayReaction += (_, _) => reactions++;
        var client = Clients.CreateClient(template, isImportant: false)!;
        // Holds back further clients. Another arrival would upset the pool count of 1 and the
        // empty set and queue expected after the escape.
        Game.NextClientDelay = float.MaxValue;
        var itemPool = cash.GetTemplate()!.Name;
        Assert.Equal(1, PoolingSystem.BusyCount(itemPool));
        StepUntil(() => client.fillbarr!.FillAmount > 0.01f, 10, "the head's bar fills");

        // It flees a robbery: out of the queue at once, running, shocked, its bar's timer still counting.
        var victim = client.GetComponent<VictimComponent>()!;
        victim.StartRoutine(victim.Escape(0f));
        Engine.Step();
        Assert.True(victim.IsEscaping());
        Assert.Equal(9f, client.GetMover()!.GetSpeed());
        Assert.Equal(1, reactions);
        StepUntil(() => !client.GameObject.ActiveSelf, 10, "the client reaches the exit");

        // The engine object's truth value turns false once it is destroyed, so this tells a client
        // that was merely deactivated from one that is gone.
        Assert.True(client, "pooled, not destroyed");
        Assert.Empty(ClientComponent.Hashset);
        Assert.Equal(0, PoolingSystem.BusyCount(itemPool));
        Assert.Empty(queue.GetClients());
        Assert.Null(Queues.QueueOf(client));
        Assert.Equal(1, Clients.IdleClients(template));

        // Lifts the hold, so the next request can take the idle client out of the pool.
        Game.NextClientDelay = 0f;
        var again = Clients.CreateClient(template, isImportant: false)!;

        Assert.Same(client, again);
        Assert.Equal(0, Clients.IdleClients(template));
        Assert.Single(ClientComponent.Hashset);
        Assert.Equal(new Vector3(0, 0, 15), again.Transform.Position);
        Assert.Same(queue.Transform, again.GetQueueTransform());
        Assert.Same(queue, Queues.QueueOf(again));
        Assert.Equal(1, PoolingSystem.BusyCount(itemPool));
        // From here on, whatever the escape changed must be back at its start: the running flag,
        // the speed of 9 back to 4 on both mover and agent, the bar and the patience.
        Assert.False(victim.IsEscaping());
        Assert.False(again.GetAnimator()!.GetBool(VictimComponent.RunningFlag));
        Assert.Equal(4f, again.GetMover()!.GetSpeed());
        Assert.Equal(4f, again.GetNavAgent()!.Speed);
        Assert.False(again.bar!.GameObject.ActiveSelf);
        Assert.Equal(0f, again.fillbarr!.FillAmount);
        Assert.Equal(1, again.PatienceCount);
        // The shock was the first reaction; a second one being counted shows that the reused
        // client can still react.
        again.PlayReaction(ReactionType.Happy);
        Assert.Equal(2, reactions);

        // It walks to its spot and its bar starts there from empty, as a new client's would.
        StepUntil(() => again.bar!.GameObject.ActiveSelf, 10, "the bar shows at the spot");
        Assert.True(Vector3.Distance(queue.Transform.Position, again.Transform.Position) < 0.2f);
        // A timer left over from the earlier visit would show here as a bar that is already partly
        // filled.
        Assert.InRange(again.fillbarr!.FillAmount, 0f, 0.01f);
    }
}
