using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brannoc;
using Kestle;

namespace Bank.Benchmarks.Game;

/// <summary>
/// A frame of the second bank with every stage open, both workers hired and the money factory printing: clients stand
/// in both queues, the workers take their items and carry them to the safes, the production worker walks the line,
/// deposits count the money panel up, the collection panel and the full-safe offer check their videos. The median
/// frame cost and the bytes allocated per steady-state frame (the target is 0 B).
/// </summary>
/// <remarks>
/// Nothing is created or destroyed in the measured frames: clients keep their patience, the clients' stacks are topped
/// up from the item pool before a frame whenever they run low (an emptied client would leave and a new one would be
/// built), and the safes are made large enough never to fill.
/// </remarks>
[MemoryDiagnoser]
[MedianColumn]
public class SecondBankBenchmarks
{
    private LoadedBank bank = null!;
    private GameSession session = null!;
    private int left;

    [GlobalSetup]
    public void Setup()
    {
        GameRandom.InitState(1);
        bank = new LoadedBank();
        session = bank.Session;
        bank.OpenSecondBankWithStaff();
        FillQueues();
        // Out of every zone, so that the player opens no panel and hands nothing over.
        EngineObject.FindFirstObjectByType<PlayerComponent>()!.Transform.Position = new Vector3(-8, 0, -5);
        // Warm up ten game minutes: the pools fill with the items in circulation, the workers and the line have run
        // their rounds, and routes to new goals have their distance fields (each built once).
        for (var frame = 0; frame < 600 * 60; frame++)
            SecondBankFrame();
        ClientComponent.OnClientDestroyed += CountLeaving;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ClientComponent.OnClientDestroyed -= CountLeaving;
        Console.WriteLine($"// clients that left during the measurement: {left}");
        bank.Dispose();
    }

    private void CountLeaving(ClientComponent client) => left++;

    [Benchmark]
    public void SecondBankFrame()
    {
        LoadedBank.TopUpClients();
        session.Engine.Step();
    }

    /// <summary>Every place of every queue taken by a client who never runs out of patience; no other client comes.</summary>
    private static void FillQueues()
    {
        Bootstrap.GetSystem<ClientsSystem>().newClientCooldown = float.MaxValue;
        LoadedBank.FillQueues(QueueSystem.QueueList.Sum(queue => queue.maxSize));
    }
}
