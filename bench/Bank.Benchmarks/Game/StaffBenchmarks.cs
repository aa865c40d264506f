using BenchmarkDotNet.Attributes;
using Brannoc;
using Kestle;

namespace Bank.Benchmarks.Game;

/// <summary>
/// A frame of the first bank with both workers hired and the money factory built and printing: the paper printer
/// feeds its pile, the production worker walks its circuit, the money printer turns paper into cash that goes into
/// the safes, the collection panel and the full-safe offer check their videos. The median frame cost and the bytes
/// allocated per steady-state frame. No client comes (they would be created), no VIP comes (its offer would wait
/// for a tap through the whole run), and the safes are made large enough that the line never stops within the
/// measurement.
/// </summary>
/// <remarks>
/// The warm-up is ten game minutes: until then routes to new goals get their distance fields and the pools grow to
/// the items in circulation, each once; after it a frame allocates nothing.
/// </remarks>
[MemoryDiagnoser]
public class StaffBenchmarks
{
    private LoadedBank bank = null!;
    private GameSession session = null!;

    [GlobalSetup]
    public void Setup()
    {
        bank = new LoadedBank();
        session = bank.Session;
        // The factory's stage and those before it, with both workers' hire zones.
        bank.OpenStages(3);
        Bootstrap.GetSystem<ClientsSystem>().newClientCooldown = float.MaxValue;
        Bootstrap.GetSystem<LoadingUpgradesSystem>().UpdateUpgrades();
        LoadedBank.HireStaff();
        LoadedBank.KeepVipsAway();
        // Warm up: the pools fill with the items in circulation and the circuit has run a few times.
        session.Engine.StepSeconds(600);
    }

    [GlobalCleanup]
    public void Cleanup() => bank.Dispose();

    [Benchmark]
    public void StaffFrame() => session.Engine.Step();
}
