using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brannoc;
using Kestle;

namespace Bank.Benchmarks.Game;

/// <summary>
/// A frame of the first bank with every stage open during a robbery at safety level 0: every thief stands at its safe
/// and loots it every 0.4 s, every armed bandit stands at its post, money leaves the counter each second and the
/// alarm pulses. The median frame cost and the bytes allocated per steady-state frame (the target is 0 B).
/// </summary>
/// <remarks>
/// The robbery never ends in the measured frames: its minimum time is out of reach, the counter holds plenty, and
/// before a frame the safes are refilled and a thief's stack is given back to the pool before it fills.
/// </remarks>
[MemoryDiagnoser]
[MedianColumn]
public class RobberyBenchmarks
{
    private LoadedBank bank = null!;
    private GameSession session = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameRandom.InitState(1);
        bank = new LoadedBank();
        session = bank.Session;
        bank.OpenStages(4);
        var records = Bootstrap.GetSystem<PlayerGameData>();
        records.PlayerData.TutorialStage = 9;
        records.PlayerData.ExtraSafety = -50;
        var robbery = Bootstrap.GetSystem<RobberySystem>();
        robbery.minRobberyTime = float.MaxValue;
        robbery.maxRobberyTime = 0f;
        Bootstrap.GetSystem<ClientsSystem>().newClientCooldown = float.MaxValue;
        ItemsSystem.i!.SetItem(ItemType.Salary, int.MaxValue / 2, false);
        EngineObject.FindFirstObjectByType<PlayerComponent>()!.Transform.Position = new Vector3(-8, 0, -5);
        Bootstrap.GetSystem<SecuritySystem>().AdjustSafetyTo(0);
        robbery.AttemptRobbery(true);
        // Warm up: the robbers walk in, the thieves reach their safes and the pools hold the items in circulation.
        for (var frame = 0; frame < 60 * 60; frame++)
            RobberyFrame();
        if (!records.GameData.IsRobberyInProgress || !robbery.IsStealing())
            throw new InvalidOperationException("The robbery is not looting.");
        Console.WriteLine($"// thieves {ThiefComponent.Hashset.Count}, at a safe {ThiefComponent.Hashset.Count(t => t.GetStorage() is not null)}, robbers {BanditComponent.Hashset.Count}");
    }

    [GlobalCleanup]
    public void Cleanup() => bank.Dispose();

    [Benchmark]
    public void RobberyFrame()
    {
        foreach (var thief in ThiefComponent.Hashset)
        {
            if (thief.GetStack() is { } stack && stack.Count >= stack.GetCapacity() - 1)
                stack.EmptyStack();
        }
        foreach (var safe in StorageComponent.Hashset)
        {
            if (safe.GetAmount() < 5)
                safe.SetAmount(safe.GetCapacity());
        }
        session.Engine.Step();
    }
}
