using BenchmarkDotNet.Attributes;
using Brannoc;
using Kestle;

namespace Bank.Benchmarks.Game;

/// <summary>
/// The busiest frame of the first bank's loans: the Loans Department built, both desks with their officers serving
/// applicants (offers, payouts from the safes, waits with their bubbles, returns), both workers hired, and three
/// off-screen pointers placed every frame. The median frame cost and the bytes allocated per steady-state frame.
/// No VIP comes: its offer would wait for a tap through the whole run and hold the floor's other visitors back.
/// </summary>
/// <remarks>
/// The warm-up is ten game minutes: until then routes to new goals get their distance fields and the pools grow to
/// the clients, items and tweens in circulation, each once; after it a frame allocates nothing.
/// </remarks>
[MemoryDiagnoser]
[MedianColumn]
public class LoansBenchmarks
{
    private LoadedBank bank = null!;
    private GameSession session = null!;

    [GlobalSetup]
    public void Setup()
    {
        bank = new LoadedBank();
        session = bank.Session;
        // The loans' stage and those before it.
        bank.OpenStagesWithStaff(2);
        foreach (var upgrade in EngineObject.FindObjectsByType<UpgradeComponent>())
        {
            if (upgrade.GetTitle() == "Loans Department")
                upgrade.ProgressUpgrade(true);
        }
        Bootstrap.GetSystem<LoansSystem>().applicantSpawnCooldown = 1f;
        var pointers = Bootstrap.GetSystem<PointersSystem>();
        var i = 0;
        foreach (var desk in LoandeskComponent.Hashset)
            pointers.CreatePointer("bench_desk_" + i++, desk.Transform, "icon_money");
        foreach (var safe in StorageComponent.Hashset)
        {
            if (i++ >= 3)
                break;
            pointers.CreatePointer("bench_safe_" + i, safe.Transform, "icon_cash");
        }
        LoadedBank.KeepVipsAway();
        // Warm up: pools fill, officers run their rounds, loans are paid out and returned.
        session.Engine.StepSeconds(600);
    }

    [GlobalCleanup]
    public void Cleanup() => bank.Dispose();

    [Benchmark]
    public void LoansFrame() => session.Engine.Step();
}
