using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brannoc;
using Kestle;

namespace Bank.Benchmarks.Game;

/// <summary>
/// A frame of the second bank with every stage open, the staff working and both queues full, while the bonus room
/// runs its bonus time (its bar counting down, its jewels back on the floor) and a VIP stands at the head of a queue.
/// The median frame cost and the bytes allocated per steady-state frame (the target is 0 B).
/// </summary>
/// <remarks>
/// The bonus time is made long enough to last the whole measurement; the VIP's offer waits for it (no offer opens
/// during a bonus time), so the VIP system looks at its VIP every frame. Clients are topped up as in the second bank's
/// own benchmark, so none leaves and none is built.
/// </remarks>
[MemoryDiagnoser]
[MedianColumn]
public class VisitorsBenchmarks
{
    private LoadedBank bank = null!;
    private GameSession session = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameRandom.InitState(1);
        bank = new LoadedBank();
        session = bank.Session;
        bank.OpenSecondBankWithStaff();
        var game = Bootstrap.GetSystem<PlayerGameData>().GameData;
        Bootstrap.GetSystem<ClientsSystem>().newClientCooldown = float.MaxValue;

        var bonus = Bootstrap.GetSystem<BonusroomSystem>();
        bonus.bonusTime = 1e6f;
        bonus.RewardSuccess();
        var player = EngineObject.FindFirstObjectByType<PlayerComponent>()!;
        player.Transform.Position = new Vector3(-8, 0, -5);

        // The VIP first, so that it walks to a queue's head; the rest of the places are filled behind it.
        // (sent directly: the VIP system's own update stands still during a bonus time).
        Bootstrap.GetSystem<VipSystem>().AttemptToCreateVip();
        session.Engine.StepFrames(2);
        var vip = VipComponent.Hashset.Single();
        vip.GetClient()!.timerQueue = float.MaxValue;
        for (var frame = 0; frame < 20 * 60 && Vector3.Distance(vip.Transform.Position, vip.GetClient()!.GetQueueTransform()!.Position) >= 1f; frame++)
            session.Engine.Step();
        LoadedBank.FillQueues(QueueSystem.QueueList.Sum(queue => queue.maxSize));
        // Warm up ten game minutes: the pools grow and routes to new goals get their distance fields, each once.
        for (var frame = 0; frame < 600 * 60; frame++)
            VisitorsFrame();
        if (!game.IsBonusInProgress || VipComponent.Hashset.Count != 1)
            throw new InvalidOperationException("The bonus time or the VIP did not last the warm-up.");
    }

    [GlobalCleanup]
    public void Cleanup() => bank.Dispose();

    [Benchmark]
    public void VisitorsFrame()
    {
        LoadedBank.TopUpClients();
        session.Engine.Step();
    }
}
