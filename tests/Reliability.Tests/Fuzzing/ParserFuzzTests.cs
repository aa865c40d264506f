using System.Globalization;
using Tavrin.Diagnostics;
using Xunit.Abstractions;

namespace Reliability.Tests.Fuzzing;

/// <summary>
/// Mutated inputs to every outside parser: each is read or refused with the parser's own error, none crashes or
/// hangs. The short form runs here; BANK_FUZZ_INPUTS and BANK_FUZZ_SEED set the long form (docs/reliability.md).
/// </summary>
public sealed class ParserFuzzTests(ITestOutputHelper output)
{
    private const int ShortFormInputs = 3000;

    public static TheoryData<string> Targets => [.. FuzzTargets.All.Select(target => target.Name)];

    [Theory]
    [MemberData(nameof(Targets))]
    public void EveryMutatedInputIsReadOrRefusedWithoutACrashOrAHang(string name)
    {
        var target = FuzzTargets.All.Single(t => t.Name == name);
        var inputs = Setting("BANK_FUZZ_INPUTS", ShortFormInputs);
        var seed = Setting("BANK_FUZZ_SEED", 1);

        // The framework's throw switch as the program sets it ("throwExceptions" on in its configuration).
        Exceptions.Initialize(null);
        FuzzRun run;
        try
        {
            run = FuzzRun.Run(target, inputs, seed);
        }
        finally
        {
            Exceptions.Reset();
        }

        output.WriteLine($"{name}: {run.Inputs} inputs (seed {seed}), {run.Refused} refused, {run.CrashCount} crashes{(run.Hang is null ? "" : ", a hang")}");
        Assert.Null(run.Hang);
        Assert.True(run.CrashCount == 0, string.Join("\n", run.Crashes));
    }

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : fallback;
}
