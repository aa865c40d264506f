using System.Diagnostics;
using Bank.Simulation;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Bank.Benchmarks.Game;

/// <summary>
/// The <c>simulate</c> command as a person runs it, <c>simulate --minutes 60 --seed 1</c>: one game hour with the bot
/// at the joystick, in a process of its own. Its own report of the wall time and the speed-up over real time is
/// printed after every run (the target is at most 4 s); the measured time adds the process's start. Figures
/// before and after each change: docs/architecture/bank.md, "Speed".
/// </summary>
/// <remarks>
/// A process per run: each pays for compiling the game's code and starts from fresh statics, as the command does.
/// </remarks>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3)]
public class SimulateSpeedBenchmarks
{
    [Benchmark]
    public void SimulateOneGameHour()
    {
        var folder = Path.GetDirectoryName(typeof(SimulateCommand).Assembly.Location)!;
        var start = new ProcessStartInfo(DotnetHost(), [Path.Combine(folder, "Bank.dll"), "simulate", "--minutes", "60", "--seed", "1"])
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var run = Process.Start(start) ?? throw new InvalidOperationException("The simulate command did not start.");
        var errors = run.StandardError.ReadToEndAsync();
        var report = run.StandardOutput.ReadToEnd();
        run.WaitForExit();
        if (run.ExitCode != 0)
            throw new InvalidOperationException($"simulate exited with {run.ExitCode}: {errors.Result}");
        foreach (var line in report.Split('\n'))
        {
            if (line.StartsWith("wall seconds:", StringComparison.Ordinal) || line.StartsWith("speed-up:", StringComparison.Ordinal)
                || line.StartsWith("deposits:", StringComparison.Ordinal))
                Console.WriteLine("// simulate " + line.Trim());
        }
    }

    private static string DotnetHost() =>
        Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
}
