using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestle;

namespace Bank.Benchmarks.Kestle;

/// <summary>
/// One frame of 200 agents walking a 40 x 40 floor with 30 obstacles, each picking a new destination whenever it
/// arrives, so routes are planned in steady state as well as walked.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private Engine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new SimulatedClock());
        var random = new Random(5);
        var area = new NavigationArea().AddFloor(new Vector3(20, 0, 20), new Vector2(40, 40));
        for (var i = 0; i < 30; i++)
            area.AddObstacle(new Vector3(2 + random.NextSingle() * 36, 0, 2 + random.NextSingle() * 36), new Vector2(1 + random.NextSingle() * 3, 1 + random.NextSingle() * 3));
        new GameObject("Floor").AddComponent<NavigationSurface>().Area = area;
        for (var i = 0; i < 200; i++)
        {
            var go = new GameObject("Client " + i);
            go.Transform.Position = new Vector3(random.NextSingle() * 40, 0, random.NextSingle() * 40);
            var agent = go.AddComponent<NavigationAgent>();
            agent.StoppingDistance = 0.2f;
            go.AddComponent<Wanderer>().Seed = (uint)(i * 7919 + 1);
        }
        // Warm up: the grid is built, every agent has planned and walked, and the planner keeps as many distance
        // fields as it holds (until then each goal that earns one builds a new one), so fields built from here on
        // reuse the room of those used least lately.
        engine.StepFrames(8 * 60 * 60);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void FrameWith200Agents() => engine.Step();

    private sealed class Wanderer : Behaviour
    {
        public uint Seed;
        private NavigationAgent agent = null!;

        protected override void Start() => agent = GetComponent<NavigationAgent>()!;

        protected override void Update()
        {
            if (agent.PathPending || (agent.HasPath && agent.RemainingDistance > agent.StoppingDistance + 0.05f))
                return;
            agent.SetDestination(new Vector3(Next() * 40f, 0, Next() * 40f));
        }

        private float Next()
        {
            Seed = Seed * 1664525u + 1013904223u;
            return (Seed >> 8) / 16777216f;
        }
    }
}
