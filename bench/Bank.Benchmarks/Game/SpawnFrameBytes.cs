namespace Bank.Benchmarks.Game;

/// <summary>
/// The bytes a spawn-and-deposit frame allocates, counted exactly over ten game minutes after ten of warm-up (the
/// scene of <see cref="SpawnAndDepositBenchmarks"/>): the average per frame and how many frames allocated at all.
/// Allocation counts repeat from run to run, so one run gives the figure. Run with the argument "spawn-frame-bytes".
/// </summary>
public static class SpawnFrameBytes
{
    public const string Argument = "spawn-frame-bytes";

    public static void Run()
    {
        using var bank = new LoadedBank();
        bank.OpenStagesWithStaff(3);
        LoadedBank.KeepVipsAway();
        var engine = bank.Session.Engine;
        engine.StepSeconds(600);
        const int Frames = 600 * 60;
        var total = 0L;
        var allocating = 0;
        for (var frame = 0; frame < Frames; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes > 0)
                allocating++;
        }
        Console.WriteLine($"spawn-and-deposit frame: {(double)total / Frames:0} B a frame on average, {allocating} of {Frames} frames allocated, {total} B in all");
    }
}
