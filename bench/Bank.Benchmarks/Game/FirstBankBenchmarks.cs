using System.Numerics;
using Bank.Simulation;
using BenchmarkDotNet.Attributes;
using Brannoc;
using Kestle;

namespace Bank.Benchmarks.Game;

/// <summary>
/// A frame of the first bank as the program loads it with stage 1 open, every system running, with 40 clients
/// standing in eight queues and 300 items on stacks (the clients' and the player's): the median frame cost and the
/// bytes allocated per steady-state frame (the target is 0 B). Clients wait without running out of patience and the
/// spawner is at its limit, so nothing is created or destroyed in the measured frames.
/// </summary>
[MemoryDiagnoser]
public class FirstBankBenchmarks
{
    private const int Queues = 8;
    private const int ClientsInQueues = 40;
    private const int ItemsOnStacks = 300;

    private LoadedBank bank = null!;
    private GameSession session = null!;

    [GlobalSetup]
    public void Setup()
    {
        bank = new LoadedBank();
        session = bank.Session;
        // Queue 2's stage.
        bank.OpenStages(1);
        AddQueues();
        LoadedBank.FillQueues(ClientsInQueues);
        TopUpStacks();
        // Warm up: every client walks to its place, flights and slides end, the first sway frames pass.
        session.Engine.StepSeconds(30);
    }

    [GlobalCleanup]
    public void Cleanup() => bank.Dispose();

    [Benchmark]
    public void FirstBankFrame() => session.Engine.Step();

    /// <summary>Six queues more beside the scene's two, five places each, facing the entrance.</summary>
    private static void AddQueues()
    {
        for (var i = QueueSystem.QueueList.Count; i < Queues; i++)
        {
            var queueObject = new GameObject("Bench Queue " + i);
            queueObject.SetActive(false);
            queueObject.Transform.Position = new Vector3(-8.5f + 2.4f * (i - 2), 0, 1.5f);
            queueObject.Transform.Rotation = EulerMath.ToQuaternion(new Vector3(0, 180, 0));
            queueObject.AddComponent<QueueComponent>().maxSize = 5;
            queueObject.SetActive(true);
        }
    }

    private static void TopUpStacks()
    {
        var items = ItemsSystem.i!;
        var cash = Resources.Load<ScriptableItem>("Items/Cash")!;
        var player = EngineObject.FindFirstObjectByType<PlayerComponent>()!;
        // Out of the clients' way, so that nobody hands over items and leaves.
        player.Transform.Position = new Vector3(8, 0, -6);
        player.BoostCapacity(true);
        var carried = 0;
        foreach (var client in ClientComponent.Hashset)
            carried += client.GetStack()!.GetContents().Count;
        var stack = player.GetStack()!;
        for (; carried < ItemsOnStacks; carried++)
            stack.AddToStack(items.CreateItem(cash, stack.Transform), useTweening: false);
    }
}
