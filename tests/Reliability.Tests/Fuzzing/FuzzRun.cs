namespace Reliability.Tests.Fuzzing;

/// <summary>
/// Feeds a target its mutated inputs on a thread of its own and watches it: an exception that is not one of the
/// target's refusals is a crash, an input still running after <see cref="HangAfter"/> is a hang (the run stops there).
/// </summary>
public sealed class FuzzRun
{
    public static readonly TimeSpan HangAfter = TimeSpan.FromSeconds(20);

    private readonly List<string> crashes = [];
    private long started;
    private long finished;

    public int Inputs { get; private set; }

    public int Refused { get; private set; }

    /// <summary>The first few crashes, each with its input.</summary>
    public IReadOnlyList<string> Crashes => crashes;

    public int CrashCount { get; private set; }

    public string? Hang { get; private set; }

    public static FuzzRun Run(FuzzTarget target, int inputs, int seed)
    {
        var run = new FuzzRun();
        var mutator = new Mutator(seed);
        byte[] current = [];
        var worker = new Thread(() =>
        {
            foreach (var sample in target.Samples)
                run.Feed(target, sample, expectAccepted: true);
            for (var i = 0; i < inputs; i++)
            {
                var input = mutator.Next(target.Samples);
                Volatile.Write(ref current, input);
                Interlocked.Increment(ref run.started);
                run.Feed(target, input, expectAccepted: false);
                Interlocked.Increment(ref run.finished);
            }
        }, maxStackSize: 16 * 1024 * 1024) { IsBackground = true, Name = "fuzz " + target.Name };
        worker.Start();
        long lastFinished = -1;
        var lastProgress = DateTime.UtcNow;
        while (!worker.Join(TimeSpan.FromMilliseconds(200)))
        {
            var done = Interlocked.Read(ref run.finished);
            if (done != lastFinished)
            {
                lastFinished = done;
                lastProgress = DateTime.UtcNow;
            }
            else if (Interlocked.Read(ref run.started) > done && DateTime.UtcNow - lastProgress > HangAfter)
            {
                run.Hang = Describe(Volatile.Read(ref current));
                break;
            }
        }
        return run;
    }

    private void Feed(FuzzTarget target, byte[] input, bool expectAccepted)
    {
        Inputs++;
        try
        {
            if (!target.Feed(input))
            {
                if (expectAccepted)
                    throw new FuzzFault("a valid sample was refused");
                Refused++;
            }
        }
        catch (Exception error) when (!expectAccepted && target.IsRefusal(error))
        {
            Refused++;
        }
        catch (Exception error)
        {
            CrashCount++;
            if (crashes.Count < 5)
                crashes.Add($"{error.GetType().Name}: {error.Message.Split('\n')[0]} on {Describe(input)}");
        }
    }

    /// <summary>The input as base64 (cut at 2 KB) with its length, to replay it.</summary>
    public static string Describe(byte[] input) =>
        $"{input.Length} bytes, base64 {Convert.ToBase64String(input.AsSpan(0, Math.Min(input.Length, 2048)))}";
}
