/*
 * Runs SpawnFrameBytes when its argument stands alone on the command line, otherwise hands the
 * arguments to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

namespace Bank.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is [Game.SpawnFrameBytes.Argument])
            Game.SpawnFrameBytes.Run();
        else
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
