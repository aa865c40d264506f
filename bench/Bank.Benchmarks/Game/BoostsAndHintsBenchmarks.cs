using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brannoc;
using Kestle;

namespace Bank.Benchmarks.Game;

/// <summary>
/// A frame of the second bank with every stage open and staff at work (as <see cref="SecondBankBenchmarks"/>), two
/// boosts running (their entries count down once a second, the zones show their times) and the upgrade hints shown
/// and kept over their places: the median frame cost and the bytes allocated per steady-state frame (the target is 0 B).
/// </summary>
/// <remarks>
/// The boosts are made to run for a day, so none ends in the measured frames. After the warm-up the engine's step
/// allocates nothing; what is left is the top-up of the clients' stacks making items now and then, when the items'
/// pool was trimmed to its recent use (every two minutes) and the top-up wants more than that at once.
/// </remarks>
[MemoryDiagnoser]
[MedianColumn]
public class BoostsAndHintsBenchmarks
{
    private LoadedBank bank = null!;
    private GameSession session = null!;
    private ItemsSystem items = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameRandom.InitState(1);
        bank = new LoadedBank();
        session = bank.Session;
        items = ItemsSystem.i!;
        bank.OpenSecondBankWithStaff();
        var game = Bootstrap.GetSystem<PlayerGameData>().GameData;
        Bootstrap.GetSystem<ClientsSystem>().newClientCooldown = float.MaxValue;
        LoadedBank.FillQueues(QueueSystem.QueueList.Sum(queue => queue.maxSize));
        EngineObject.FindFirstObjectByType<PlayerComponent>()!.Transform.Position = new Vector3(-8, 0, -5);
        // Money for every upgrade: every hint source shows its bubble.
        items.AddItem(ItemType.Salary, 50_000_000);
        StartBoost(EBoostType.SuperIncome);
        session.Engine.StepSeconds(1.1);
        StartBoost(EBoostType.SkipLoanTimers);
        // Warm up ten game minutes: routes to new goals get their distance fields and the pools grow, each once.
        for (var frame = 0; frame < 600 * 60; frame++)
            Frame();
        if (game.ActiveBoosts.Count != 2 || !HintComponent.Hashset.Any(source => source.GetHintPanel() is { } bubble && bubble.IsShown()))
            throw new InvalidOperationException("The benchmark wants two boosts running and hints shown.");
    }

    [GlobalCleanup]
    public void Cleanup() => bank.Dispose();

    [Benchmark]
    public void Frame()
    {
        LoadedBank.TopUpClients();
        session.Engine.Step();
    }

    private static void StartBoost(EBoostType kind)
    {
        var boosts = Bootstrap.GetSystem<BoostsSystem>();
        boosts.GetDefinition(kind)!.Time = 86_400f;
        if (!boosts.AddBoost(kind, isIgnoringLimit: true))
            throw new InvalidOperationException($"{kind} was not offered.");
        boosts.ActivateBoost(boosts.GetAccessiblePanels()[kind]);
    }
}
