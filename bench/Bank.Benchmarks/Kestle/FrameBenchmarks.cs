/*
 * Measures what one engine step costs with no objects and with 2,000. Setup builds the objects in
 * small family trees, gives each the same five behaviours and steps the engine past its start-up
 * work; Frame then steps that same scene. The behaviours do next to nothing, so the time is mainly
 * the engine's own dispatch.
 */
using BenchmarkDotNet.Attributes;
using Kestle;

namespace Bank.Benchmarks.Kestle;

/// <summary>One engine frame: an empty scene, and 2,000 objects carrying 10,000 live behaviours.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Engine engine = null!;

    [Params(0, 2000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new SimulatedClock());
        for (var i = 0; i < Objects; i++)
        {
            var go = new GameObject("Object " + i);
            // Every tenth object is a root and the next nine become its children: object 27 goes
            // under "Object 20". The root has the lower index, so it exists before it is looked
            // up.
            if (i % 10 != 0)
                go.Transform.SetParent(GameObject.Find("Object " + (i - i % 10))?.Transform);
            go.AddComponent<Spinner>();
            go.AddComponent<Counter>();
            go.AddComponent<LateCounter>();
            go.AddComponent<FixedCounter>();
            go.AddComponent<Idle>();
        }
        // Warm up: starts, first fixed steps and list growth happen before measuring.
        engine.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void Frame() => engine.Step();

    private sealed class Spinner : Behaviour
    {
        protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0, 1, 0));
    }

    private sealed class Counter : Behaviour
    {
        public int Frames;

        protected override void Update() => Frames++;
    }

    private sealed class LateCounter : Behaviour
    {
        public int Frames;

        protected override void LateUpdate() => Frames++;
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;

        protected override void FixedUpdate() => Steps++;
    }

    /// <summary>
    /// Overrides no callback, so it shows what a behaviour costs merely by being present.
    /// </summary>
    private sealed class Idle : Behaviour;
}
