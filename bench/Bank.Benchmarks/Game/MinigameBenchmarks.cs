using BenchmarkDotNet.Attributes;
using Brannoc;
using Kestle;

namespace Bank.Benchmarks.Game;

/// <summary>
/// A frame of a finished minigame in play in the first bank's scene, launched past its gates: the collection with a
/// bag under the case waiting for the finger, the printing machine waiting for a press, the
/// first applicant seated at the loans desk waiting for a swipe, the counting pile waiting for a press, the safe's
/// dial waiting for a finger. The launcher refreshes its
/// advert button meanwhile. The median frame cost and the bytes allocated per steady-state frame.
/// </summary>
[MemoryDiagnoser]
public class MinigameBenchmarks
{
    private LoadedBank bank = null!;
    private GameSession session = null!;

    /// <summary>The minigame's state: 205 collection, 203 printing, 200 loans, 204 counting, 201 safes.</summary>
    [Params(205, 203, 200, 204, 201)]
    public int State { get; set; }

    private EGamestate Kind => (EGamestate)State;

    [GlobalSetup]
    public void Setup()
    {
        bank = new LoadedBank();
        session = bank.Session;
        Bootstrap.GetSystem<MinigamesSystem>().LaunchMinigame(Kind, true);
        // The curtain falls and lifts, the first collector walks in and sets its bag down.
        session.Engine.StepSeconds(5);
        if (Bootstrap.GetCurrentGamestate() != Kind)
            throw new InvalidOperationException($"The {Kind} did not start.");
    }

    [GlobalCleanup]
    public void Cleanup() => bank.Dispose();

    [Benchmark]
    public void MinigameFrame() => session.Engine.Step();
}
