using System.Globalization;
using Bank.Simulation;
using BenchmarkDotNet.Attributes;

namespace Bank.Benchmarks.Game;

/// <summary>
/// The <c>simulate</c> command: one game minute of the first bank with the bot at the joystick; the speed-up over real
/// time is printed after every run.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class SimulateSpeedBenchmarks
{
    [Benchmark]
    public void SimulateOneGameMinute()
    {
        var report = SimulateCommand.Run(new SimulationOptions(Minutes: 1, Seed: 1), TextWriter.Null);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "simulate speed-up: {0:0.0}x real time ({1} deposits)", report.SpeedUp, report.Deposits));
    }
}
