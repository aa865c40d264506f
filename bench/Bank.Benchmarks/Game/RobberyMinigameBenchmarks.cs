using BenchmarkDotNet.Attributes;
using Brannoc;
using Kestle;

namespace Bank.Benchmarks.Game;

/// <summary>
/// A frame of the robbery minigame in play in the first bank's scene, launched past its gates: nobody taps, so the
/// bandit keeps turning away and back (a turn tween, the buttons' looks and his reaction every 1.8 to 2.4 s) while
/// the launcher refreshes its advert button. The median frame cost and the bytes allocated per steady-state frame.
/// </summary>
[MemoryDiagnoser]
public class RobberyMinigameBenchmarks
{
    private LoadedBank bank = null!;
    private GameSession session = null!;

    [GlobalSetup]
    public void Setup()
    {
        bank = new LoadedBank();
        session = bank.Session;
        Bootstrap.GetSystem<MinigamesSystem>().LaunchMinigame(EGamestate.RobberyMinigame, true);
        // The curtain falls and lifts, and the bandit has turned away and back at least once.
        session.Engine.StepSeconds(8);
        if (Bootstrap.GetCurrentGamestate() != EGamestate.RobberyMinigame)
            throw new InvalidOperationException("The robbery minigame did not start.");
    }

    [GlobalCleanup]
    public void Cleanup() => bank.Dispose();

    [Benchmark]
    public void RobberyMinigameFrame() => session.Engine.Step();
}
