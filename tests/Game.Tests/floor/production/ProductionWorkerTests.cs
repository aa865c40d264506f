/*
 * Checks the route of the production worker, what ends a leg early, where its money goes and which
 * of several workers is driven. MakeProductionWorker places the stops at the fixed positions below
 * and returns an active worker. The tests then step the engine and compare the agent's destination
 * with those positions, or ask the ProductionWorkerSystem directly. Production has to be started
 * before a worker is made or the system is looked up.
 */
using System.Numerics;
using Brannoc;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Production;

public sealed class ProductionWorkerTests : ProductionFloorTest
{
    /// <summary>
    /// The four stops differ from one another, so a destination alone tells which leg the worker is
    /// on.
    /// </summary>
    private static readonly Vector3 Paper = new(10, 0, 0);
    private static readonly Vector3 Money = new(10, 0, 10);
    private static readonly Vector3 Deposit = new(-10, 0, 10);
    private static readonly Vector3 Home = new(0, 0, -4);

    /// <summary>
    /// Looked up at each use instead of being stored, because the system can be fetched only once
    /// StartProduction has run.
    /// </summary>
    private ProductionWorkerSystem Production => Bootstrap.GetSystem<ProductionWorkerSystem>();

    [Fact]
    public void TheWorkerWalksItsCircuitOneLegEveryEightSecondsAndStopsAtHome()
    {
        StartProduction();
        var worker = MakeProductionWorker(capacity: 10);
        var destinations = new List<Vector3>();
        var agent = worker.GetNavAgent()!;

        // At 60 frames a second this is 33 s, just past four legs of eight seconds, so the fifth
        // destination, the paper again, is seen as well.
        for (var frame = 0; frame < 60 * 33; frame++)
        {
            Engine.Step();
            // Notes a destination only when it changes, so a leg of many frames gives one entry.
            // The test for an empty list has to come first, as destinations[^1] throws on one.
            if (agent.HasPath && (destinations.Count == 0 || destinations[^1] != agent.Destination))
                destinations.Add(agent.Destination);
        }

        Assert.Equal([Paper, Money, Deposit, Home, Paper], destinations);
        Assert.Equal(ProductionState.Production, Production.GetState());
    }

    [Fact]
    public void AFullStackEndsTheLegAtOnce()
    {
        StartProduction();
        var paper = MakeRecord(ItemType.PrintingPaper);
        var worker = MakeProductionWorker(capacity: 3);
        StepUntil(() => Vector3.Distance(worker.Transform.Position, Paper) < 0.2f, 5, "at the paper printer");
        var arrived = Time.TimeSinceStart;

        // Three items fill the stack of 3 exactly; the worker must then leave within a second of
        // arriving instead of waiting out its eight-second leg.
        for (var i = 0; i < 3; i++)
            Put(worker.GetStack()!, paper);
        Engine.StepSeconds(0.1);

        Assert.Equal(Money, worker.GetNavAgent()!.Destination);
        Assert.True(Time.TimeSinceStart - arrived < 1f);
        Assert.Contains(("Production Worker", ReactionType.Confused), Reactions);
    }

    [Fact]
    public void TheMoneysLegLeadsToTheFirstCashSafeWithRoomElseToTheDepositPoint()
    {
        StartProduction();
        var cash = MakeRecord(ItemType.Cash);
        // Amount equals capacity, so this safe has no room and the worker's own deposit point is
        // expected until a second safe exists.
        var full = MakeSafeAt(cash, new Vector3(-6, 0, 0), capacity: 10, uniqueId: 0, amount: 10);
        var worker = MakeProductionWorker(capacity: 10);

        Assert.Equal(worker.MoneyDepositePoint, Production.FindMoneyDepositPosition(worker));
        var free = MakeSafeAt(cash, new Vector3(6, 0, -8), capacity: 10, uniqueId: 1);

        // Compared by reference: the very transform of the safe's drop zone is returned, not
        // merely one at the same place.
        Assert.Same(free.GetDropzoneTransform(), Production.FindMoneyDepositPosition(worker));
        Assert.NotSame(full.GetDropzoneTransform(), Production.FindMoneyDepositPosition(worker));
    }

    [Fact]
    public void TheLatestEnabledWorkerIsTheOneDriven()
    {
        StartProduction();
        var first = MakeProductionWorker(capacity: 5);
        var second = MakeProductionWorker(capacity: 5);

        Assert.Same(second, Production.GetWorker());
        // Switching the first worker off and on makes it the latest enabled, so the order of
        // enabling decides and not the order of creation.
        first.GameObject.SetActive(false);
        first.GameObject.SetActive(true);
        Assert.Same(first, Production.GetWorker());
        Assert.Equal(5, first.GetStack()!.GetCapacity());
    }

    /// <summary>
    /// Builds a worker whose stack holds `capacity` items at upgrade level 1. The points and the
    /// upgrade are assigned before the walker is activated, so they are there when the worker is
    /// enabled; the upgrade is initialized after that.
    /// </summary>
    private ProductionWorkerComponent MakeProductionWorker(int capacity)
    {
        // The home point carries the rotate-point tag and a trigger collider, unlike the other
        // stops, which are bare transforms.
        var home = new GameObject("Home") { Tag = ProductionWorkerComponent.RotatePointTag };
        home.Transform.Position = Home;
        var trigger = home.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1, 2, 1);
        var upgrade = MakeUpgrade(capacity, 1, "Production Worker Upgrade");

        var walker = MakeWalker("Production Worker", Home);
        var worker = walker.AddComponent<ProductionWorkerComponent>();
        worker.PaperGraberPoint = Point("Paper Point", Paper);
        worker.MoneyGraberPoint = Point("Money Point", Money);
        worker.MoneyDepositePoint = Point("Deposit Point", Deposit);
        worker.workerPoint = home.Transform;
        // Lies three units beyond home on the Z axis, at (0, 0, -7), which gives the worker at
        // home a direction to face.
        worker.queueTarget = Point("Facing", Home + new Vector3(0, 0, -3));
        worker.upgradeComponent = upgrade;
        walker.SetActive(true);
        upgrade.InitializeUpgrades();
        return worker;
    }

    private static Transform Point(string name, Vector3 position)
    {
        var point = new GameObject(name);
        point.Transform.Position = position;
        return point.Transform;
    }
}
