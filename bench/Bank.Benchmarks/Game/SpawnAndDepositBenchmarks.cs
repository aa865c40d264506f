using BenchmarkDotNet.Attributes;
using Brannoc;

namespace Bank.Benchmarks.Game;

/// <summary>
/// A frame of the first bank in full swing, averaged over frames where things come and go: its first three stages
/// open, both workers hired and the money factory printing, clients arriving, handing their items over and leaving,
/// the workers depositing them in the safes (made large enough never to fill). The mean frame cost and the bytes
/// allocated per frame (the target is 0 B): spawns take clients and items from the pools, deposits save the game.
/// No VIP comes (<see cref="LoadedBank.KeepVipsAway"/>): its offer would wait for a tap through the whole run.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SpawnAndDepositBenchmarks
{
    private LoadedBank bank = null!;
    private GameSession session = null!;

    [GlobalSetup]
    public void Setup()
    {
        bank = new LoadedBank();
        session = bank.Session;
        bank.OpenStagesWithStaff(3);
        LoadedBank.KeepVipsAway();
        // Warm up: the pools grow to the clients and items in circulation.
        session.Engine.StepSeconds(600);
    }

    [GlobalCleanup]
    public void Cleanup() => bank.Dispose();

    [Benchmark]
    public void SpawnAndDepositFrame() => session.Engine.Step();
}
