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
        Clients.clientTemplate = template;
        Clients.newClientCooldown = 2f;
    }

    [Fact]
    public void WithoutAQueueNoClientComesButTheClockStillAdvancesWhileARobberyStopsTheTickAltogether()
    {
        StartBank();
        Engine.Step();
        var firstTick = Clients.NextClientTime;
        Assert.InRange(firstTick - Time.TimeSinceStart, 1.6f - 0.02f, 2.4f);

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
        Assert.Equal(0f, Clients.NextClientTime);
    }

    [Fact]
    public void AtTheLimitOrdinaryClientsStayAwayWhileAnImportantOneStillComesAndMayJoinAFullQueue()
    {
        StartBank();
        var queue = MakeQueue(Vector3.Zero, maxSize: 2);
        Clients.minCapacity = 2;
        Clients.UpdateCurrentCapacity(queue);

        Assert.NotNull(Clients.CreateClient(template, isImportant: false));
        Assert.NotNull(Clients.CreateClient(template, isImportant: false));
        Assert.Null(Clients.CreateClient(template, isImportant: false));

        Clients.CreateVip(MakeClientTemplate(important: true));

        Assert.Equal(3, ClientComponent.Hashset.Count);
        Assert.Equal(3, queue.GetClients().Count);
        Assert.True(queue.GetClients()[2].IsImportant);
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
        Assert.Equal(expectedLimit, Clients.CurrentCapacity);
    }

    [Fact]
    public void InTheQuickClientsStageClientsComeEveryTwentiethSecondUpToTheLimitAlreadyAtTheirSpots()
    {
        StartBank();
        var queue = MakeQueue(new Vector3(0, 0, -5));
        Clients.quickClientsStage = 0;
        Player.TutorialStage = 0;

        Engine.StepSeconds(0.2);

        Assert.Equal(Clients.CurrentCapacity, ClientComponent.Hashset.Count);
        var head = queue.GetClients()[0];
        var second = queue.GetClients()[1];
        Assert.True(Vector3.Distance(queue.Transform.Position, head.Transform.Position) < 0.2f);
        Assert.True(Vector3.Distance(queue.Transform.Position + Vector3.UnitZ, second.Transform.Position) < 0.2f);
        Assert.True(second.Transform.Forward.Z < -0.9f, "the second one faces its queue's anchor");
    }

    [Fact]
    public void AClientThatReachesAnExitGoesAndItsItemsGoBackToTheirPoolFirst()
    {
        StartBank();
        var queue = MakeQueue(new Vector3(0, 0, 14));
        Queues.gapSize = 1f;
        var client = Clients.CreateClient(template, isImportant: false)!;
        Game.NextClientDelay = float.MaxValue;
        var itemPool = cash.GetTemplate()!.Name;
        Assert.Equal(1, PoolingSystem.BusyCount(itemPool));

        client.LeaveQueue(0);
        StepUntil(() => !client, 10, "the client reaches the exit");

        Assert.Empty(ClientComponent.Hashset);
        Assert.Equal(0, PoolingSystem.BusyCount(itemPool));
        Assert.Empty(queue.GetClients());
    }
}
