/*
 * Measures engine frames in which sixteen small systems are dispatched through game states, with
 * and without pool traffic. Setup loads a scene whose content comes from Build, then makes the
 * pooled template and runs warm-up frames. The two benchmarks share that engine, so PoolChurnFrame
 * pays for the full dispatch as well as its pool work. Engine and game statics are process-wide
 * state, hence the reset on both sides of a run.
 */
using BenchmarkDotNet.Attributes;
using Brannoc;
using Brannoc.Pooling;
using Kestle;

namespace Bank.Benchmarks.Game;

/// <summary>
/// A frame of the game's state dispatch: Gameplay with a shared sub-state, sixteen updating systems; and a frame in
/// which a pooled object is handed out with a timed return that comes due.
/// </summary>
[MemoryDiagnoser]
public class StateDispatchBenchmarks
{
    /// <summary>
    /// Each marker closes the generic into a type of its own, so one class body yields sixteen
    /// distinct system types.
    /// </summary>
    private static readonly Type[] SystemTypes =
    [
        typeof(Counting<M0>), typeof(Counting<M1>), typeof(Counting<M2>), typeof(Counting<M3>),
        typeof(Counting<M4>), typeof(Counting<M5>), typeof(Counting<M6>), typeof(Counting<M7>),
        typeof(Counting<M8>), typeof(Counting<M9>), typeof(Counting<M10>), typeof(Counting<M11>),
        typeof(Counting<M12>), typeof(Counting<M13>), typeof(Counting<M14>), typeof(Counting<M15>),
    ];

    private Engine engine = null!;
    private GameObject template = null!;

    [GlobalSetup]
    public void Setup()
    {
        Debug.DefaultSink = null;
        GameStatics.Reset();
        engine = new Engine(new SimulatedClock());
        engine.Scenes.Register(0, "Dispatch", _ => Build());
        engine.Scenes.LoadNow(0);
        template = new GameObject("Coin");
        PoolingSystem.InitPool(template, 4, dontDestroy: false, poolBackTime: 0);
        // Warm up: starts, the deferred update lists, pool and timer list growth happen before measuring.
        for (var i = 0; i < 10; i++)
            PoolChurnFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        GameStatics.Reset();
    }

    [Benchmark]
    public void DispatchFrame() => engine.Step();

    [Benchmark]
    public void PoolChurnFrame()
    {
        // The return is requested with a delay of zero before the step, so the step that follows
        // is the one that can bring it due.
        PoolingSystem.Pool(PoolingSystem.GetObject(template), 0f);
        engine.Step();
    }

    private static void Build()
    {
        var installer = new GameObject("Installers").AddComponent<GameStateInstaller>();
        installer.useArray = true;
        installer.gameStatesOrder = [EGamestate.Gameplay];
        var gameplay = Setuper(EGamestate.Gameplay);
        // Gameplay is the only state in the installer's order; Common is reached only through this
        // additional list.
        gameplay.useAdditionalStates = true;
        gameplay.additionalStatesInTheEnd = [EGamestate.Common];
        var common = Setuper(EGamestate.Common);
        for (var i = 0; i < SystemTypes.Length; i++)
        {
            var child = new GameObject(SystemTypes[i].Name);
            // Even indices go under Gameplay and odd ones under Common, eight systems each: index
            // 6 to Gameplay, 7 to Common. All the child objects are named "Counting`1", as
            // Type.Name leaves out the type argument, so they can't be told apart by name.
            child.Transform.SetParent((i % 2 == 0 ? gameplay : common).Transform);
            child.AddComponent(SystemTypes[i]);
        }
        // Added last, when the installer, both setupers and all the systems are already in the
        // scene.
        new GameObject("Bootstrap").AddComponent<Bootstrap>();
    }

    private static GameStateSetuper Setuper(EGamestate type)
    {
        var setuper = new GameObject(type.ToString()).AddComponent<GameStateSetuper>();
        setuper.type = type;
        return setuper;
    }

    public sealed class Counting<TMarker> : GameSystem, IUpdating, IFixedUpdating
    {
        public int Frames;
        public int Steps;

        public void OnUpdate() => Frames++;

        public void OnFixedUpdate() => Steps++;
    }

    public struct M0; public struct M1; public struct M2; public struct M3;
    public struct M4; public struct M5; public struct M6; public struct M7;
    public struct M8; public struct M9; public struct M10; public struct M11;
    public struct M12; public struct M13; public struct M14; public struct M15;
}
