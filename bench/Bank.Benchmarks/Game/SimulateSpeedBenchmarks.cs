using System.Globalization;
using Bank.Simulation;
using BenchmarkDotNet.Attributes;

namespace Bank.Benchmarks.Game;

/// <summary>
/// The <c>simulate</c> command: one game hour with the bot at the joystick, as <c>simulate --minutes 60 --seed 1</c>
/// plays it; the wall time and the speed-up over real time are printed after every run (the target is under 30 s).
/// </summary>
/// <remarks>
/// Three runs and no warm-up: a run takes seconds, and the first one pays for compiling the game's code as the
/// command's own process does.
/// </remarks>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 0, iterationCount: 3, invocationCount: 1)]
public class SimulateSpeedBenchmarks
{
    [Benchmark]
    public void SimulateOneGameHour()
    {
        var report = SimulateCommand.Run(new SimulationOptions(Minutes: 60, Seed: 1), TextWriter.Null);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "// simulate: one game hour in {0:0.0} s of wall time, {1:0}x real time ({2} deposits, bank {3})",
            report.WallSeconds, report.SpeedUp, report.Deposits, report.BankReached));
    }
}
