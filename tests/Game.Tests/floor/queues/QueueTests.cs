/*
 * Runs clients through queues on a walkable floor: choosing a queue, filling a client's stack,
 * lining up, the patience bar of the head, and leaving. StartBank comes first in every test;
 * queues are then placed and Spawn puts clients into them at random. Walking and patience advance
 * only with the engine's steps, so tests wait for a condition or step a fixed time. Leaving is
 * seen in the queue's client list, while positions show whether the others have moved up.
 */
using System.Numerics;
using Brannoc;
using Game.Tests.Floor.Support;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Floor.Queues;

public sealed class QueueTests : CarrierFloorTest
{
    private ScriptableItem cash = null!;
    private ClientComponent template = null!;

    /// <summary>
    /// Both directions have to be allowed: the patience test goes from play into the pause and must
    /// be able to come back.
    /// </summary>
    protected override void ConfigureScene(TestScene scene, StateSpec gameplay)
    {
        gameplay.Allow(EGamestate.Pause);
        scene.State(EGamestate.Pause).Allow(EGamestate.Gameplay);
    }

    /// <summary>
    /// The storage, the client template and the two tagged points are put in place before the
    /// systems' OnInit calls. The timer length goes into the template, so every client spawned from
    /// it has the same patience.
    /// </summary>
    private void StartBank(int timerQueue = 30)
    {
        StartWalkingFloor();
        cash = MakeRecord(ItemType.Cash);
        Items.defaultItemConfig = cash;
        MakeStorage(cash);
        template = MakeClientTemplate(timerQueue: timerQueue);
        MakePoint(ClientsSystem.SpawnPointTag, new Vector3(0, 0, 8));
        MakePoint(ClientComponent.RemovePointTag, new Vector3(18, 0, 18));
        Clients.OnInit();
        Queues.OnInit();
        Clients.minCapacity = 20;
    }

    /// <summary>
    /// Importance is passed on only for a template given by the caller. A refused creation throws
    /// here, so a test stops at the cause and not at a later null.
    /// </summary>
    private ClientComponent Spawn(ClientComponent? from = null) =>
        Clients.CreateClient(from ?? template, from is not null && from.IsImportant)
        ?? throw new InvalidOperationException("no client was created");

    [Fact]
    public void OrdinaryClientsAvoidAFullQueueWhileImportantOnesMayPickAny()
    {
        StartBank();
        var full = MakeQueue(Vector3.Zero, maxSize: 1, name: "Full");
        var open = MakeQueue(new Vector3(5, 0, 0), maxSize: 8, name: "Open");
        // The queue is picked at random, so spawning repeats until the one-place queue has its
        // client and is full.
        while (full.GetClients().Count == 0)
            Spawn();

        var ordinary = Enumerable.Range(0, 40).Select(_ => QueueSystem.GetRandomQueue(ignoreLimits: false)).ToHashSet();
        // With two queues to pick from, 40 draws make it all but certain that both turn up when
        // limits are ignored.
        var important = Enumerable.Range(0, 40).Select(_ => QueueSystem.GetRandomQueue(ignoreLimits: true)).ToHashSet();

        Assert.Equal([open], ordinary);
        Assert.Equal(2, important.Count);
        // The sum of the sizes, 1 + 8, counting the full queue as well.
        Assert.Equal(9, QueueSystem.QueueCapacity);
    }

    /// <summary>
    /// The whole share per place is the least, and half as much again, without its fraction, the
    /// most. 24 over 8 gives 3, and 4.5 is cut to 4. 10 over 8 gives a share of 1, whose half more
    /// is cut back to 1. 5 over 8 is less than one and is raised to 1, while 1000 over 1 is cut to
    /// 64.
    /// </summary>
    [Theory]
    [InlineData(10, 8, 1, 1)]
    [InlineData(24, 8, 3, 4)]
    [InlineData(5, 8, 1, 1)]
    [InlineData(1000, 1, 64, 64)]
    public void AnItemDrawLiesBetweenTheBudgetPerPlaceAndHalfAsMuchAgainWithinOneToSixtyFour(int startItems, int maxSize, int least, int most)
    {
        StartBank();
        var queue = MakeQueue(Vector3.Zero, maxSize, startItems);
        // 200 draws, so that both ends of so narrow a range are sure enough to appear for Min and
        // Max.
        var draws = Enumerable.Range(0, 200).Select(_ => queue.GetAverageCapacity()).ToList();
        Assert.Equal(least, draws.Min());
        Assert.Equal(most, draws.Max());
    }

    [Fact]
    public void StorageLevelsRaiseTheBudgetAndEachClientBringsOneKindWithAFreshDrawBeforeEveryItem()
    {
        StartBank();
        var queue = MakeQueue(new Vector3(0, 0, -5), maxSize: 8, startItems: 23);
        // The queue's own 23 and 1 from the storage.
        Assert.Equal(24, queue.GetMaxItems());

        var counts = Enumerable.Range(0, 8).Select(_ => Spawn().GetStack()!.GetContents()).ToList();

        // 24 over 8 places makes every draw 3 or 4. A client whose limit is drawn anew before each
        // item therefore never stops below 3 and never goes beyond 4.
        Assert.All(counts, items => Assert.InRange(items.Count, 3, 4));
        Assert.All(counts.SelectMany(items => items), item => Assert.Equal(ItemType.Cash, item.itemType));
    }

    [Fact]
    public void TheClientsLineUpBehindTheAnchorAndTheHeadStartsItsBarOnlyOnceItHasArrived()
    {
        StartBank();
        var queue = MakeQueue(new Vector3(0, 0, -5));
        var head = Spawn();
        var second = Spawn();
        // After a single step the head is in the queue but still walking, so its bar may not show
        // yet.
        Engine.Step();
        Assert.False(head.bar!.GameObject.ActiveSelf);

        StepUntil(() => head.bar.GameObject.ActiveSelf, 8, "the head's bar shows");

        Assert.True(Vector3.Distance(new Vector3(0, 0, -5), head.Transform.Position) < 0.2f);
        StepUntil(() => second.AtEndOfPath(), 8, "the second one arrives");
        // The second place is one unit behind the anchor, towards the spawn point: z = -4 after
        // the head's -5. Having arrived is not enough for a bar; that takes being the head.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -4), second.Transform.Position) < 0.2f);
        Assert.False(second.bar!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AHeadWhoseBarFillsLeavesAngryAndTheBarStandsStillOutsidePlay()
    {
        StartBank(timerQueue: 2);
        var queue = MakeQueue(new Vector3(0, 0, 6));
        var head = Spawn();
        StepUntil(() => head.bar!.GameObject.ActiveSelf, 8, "the head's bar shows");
        Engine.StepSeconds(1);
        var fill = head.fillbarr!.FillAmount;
        // One of the two seconds has passed, so the bar is about half full; the range allows for
        // the step in which it started.
        Assert.InRange(fill, 0.4f, 0.6f);

        Bootstrap.ChangeGameState(EGamestate.Pause);
        // Longer than the whole timer, so a bar that ran on during the pause would have filled and
        // sent the client away.
        Engine.StepSeconds(3);
        Assert.Equal(fill, head.fillbarr.FillAmount);
        Assert.Contains(head, queue.GetClients());

        Bootstrap.ChangeGameState(EGamestate.Gameplay);
        // 1 + 1.2 seconds of play pass the limit of 2. The client then has no place in the queue
        // and heads for the remove point.
        Engine.StepSeconds(1.2);
        Assert.Empty(queue.GetClients());
        Assert.Null(head.GetQueueTransform());
        Assert.False(head.bar!.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(18, 0, 18), head.GetNavAgent()!.Destination);
    }

    [Fact]
    public void TheNextInLineGetsItsBarOnceItBecomesTheHeadAndLeavesWhenItFills()
    {
        StartBank(timerQueue: 1);
        var queue = MakeQueue(new Vector3(0, 0, 6));
        var head = Spawn();
        var next = Spawn();
        StepUntil(() => next.AtEndOfPath(), 8, "the second one arrives");
        // Though it has arrived, the second client has no timer waiting: one is asked for only
        // when it becomes the head.
        Assert.Equal(0, next.PatienceCount);

        StepUntil(() => !queue.GetClients().Contains(head), 4, "the head leaves");
        StepUntil(() => next.bar!.GameObject.ActiveSelf, 8, "the new head's bar shows");
        StepUntil(() => queue.GetClients().Count == 0, 3, "the new head leaves");
        Assert.False(next.bar!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TimersAskedForAgainBeforeTheHeadArrivesTakeNoRoomAndEachCallsBackWhenTheBarFills()
    {
        StartBank(timerQueue: 1);
        MakeQueue(new Vector3(0, 0, 6));
        var head = Spawn();
        var calls = new List<int>();
        Action<ClientComponent> count = _ => calls.Add(Time.FrameCount);
        // The first request stays outside the measured stretch. The callback is kept in a
        // variable, so the loop creates no delegate of its own and any bytes counted come from
        // ShowTimer.
        head.ShowTimer(true, count);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i < 100; i++)
            head.ShowTimer(true, count);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(head.AtEndOfPath());
        // 100 requests from this test and the one the queue made itself. They are all still
        // waiting, because the head has not arrived.
        Assert.Equal(101, head.PatienceCount);

        StepUntil(() => calls.Count > 0, 10, "the bar fills");
        // The queue's own callback does not add to the list, so 100 calls are expected and not
        // 101. One distinct frame number means that they all came together.
        Assert.Equal(100, calls.Count);
        Assert.Single(calls.Distinct());
        Assert.Equal(0, head.PatienceCount);
    }

    [Fact]
    public void AVipWhoseBarFillsTellsBeforeItLeaves()
    {
        StartBank(timerQueue: 1);
        var queue = MakeQueue(new Vector3(0, 0, 6));
        var vipTemplate = MakeClientTemplate(timerQueue: 1, important: true);
        vipTemplate.GameObject.AddComponent<VipComponent>();
        var vip = Spawn(vipTemplate);
        var inQueueWhenTold = new List<bool>();
        // Notes at the moment of the event whether the VIP is still in line. Listeners may count
        // on that: the client is taken out of the queue only after they have been told.
        QueueSystem.OnVipLeft += () => inQueueWhenTold.Add(queue.GetClients().Contains(vip));

        StepUntil(() => inQueueWhenTold.Count > 0, 10, "the VIP gives up");

        Assert.Equal([true], inQueueWhenTold);
        Engine.Step();
        Assert.Empty(queue.GetClients());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void ARobberyFreezesTheQueuesUnlessTheBankIsSafeAndTheQueuesRegroupAfterIt(int safetyLevel, bool keepsMoving)
    {
        StartBank();
        var queue = MakeQueue(new Vector3(0, 0, -5));
        var head = Spawn();
        var second = Spawn();
        StepUntil(() => second.AtEndOfPath(), 10, "the queue lines up");
        Game.IsRobberyInProgress = true;
        Game.SafetyLevel = safetyLevel;

        // Takes the head out at once, in both cases, so the list already holds only the second
        // client. What the robbery freezes is the walk: at safety level 0 it stays near z = -4, at
        // level 2 it goes on to -5.
        head.LeaveQueue(0);
        Engine.StepSeconds(2);

        var moved = Vector3.Distance(new Vector3(0, 0, -5), second.Transform.Position) < 0.2f;
        Assert.Equal(keepsMoving, moved);
        Assert.Equal([second], queue.GetClients());

        Game.IsRobberyInProgress = false;
        // Clearing the flag comes first, then the regroup sends the waiting client forward. In the
        // safe case it already stands at the anchor and the wait ends at once.
        Queues.RegroupClients();
        StepUntil(() => Vector3.Distance(new Vector3(0, 0, -5), second.Transform.Position) < 0.2f, 4, "the regrouped head moves up");
    }
}
