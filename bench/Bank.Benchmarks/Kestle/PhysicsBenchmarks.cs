/*
 * Measures a physics frame in which every collider moves. Setup scatters zones, solids and movers
 * with Make, which gives each a Circler, and the fixed random seed repeats the same layout on
 * every run. During a step the Circlers shift their transforms, and the resulting trigger
 * callbacks land in the ContactCounters on zones and movers.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestle;

namespace Bank.Benchmarks.Kestle;

/// <summary>
/// One frame (one fixed step) of a bank-sized floor with 500 colliders moving every frame: 300 kinematic bodies
/// wandering through 100 trigger zones and past 100 moving solids, entering, staying and leaving all the time.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private Engine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new SimulatedClock(0.02));
        var random = new Random(3);
        for (var i = 0; i < 100; i++)
        {
            var zone = Make("Zone " + i, random, 0.3f);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 2, 2);
            box.IsTrigger = true;
            zone.AddComponent<ContactCounter>();
        }
        for (var i = 0; i < 100; i++)
            Make("Solid " + i, random, 0.5f).AddComponent<BoxCollider>();
        for (var i = 0; i < 300; i++)
        {
            var mover = Make("Mover " + i, random, 2f);
            mover.AddComponent<Rigidbody>().IsKinematic = true;
            if (i % 2 == 0)
                mover.AddComponent<CapsuleCollider>();
            else
                mover.AddComponent<SphereCollider>();
            mover.AddComponent<ContactCounter>();
        }
        // Warm up: first contacts and the growth of every working list happen before measuring.
        engine.StepFrames(300);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void FrameWith500MovingColliders() => engine.Step();

    /// <summary>
    /// Draws from the shared random in a fixed order: x, z, speed, phase. Adding or reordering a
    /// draw changes the layout of everything made afterwards. The speed is scaled by 0.5 to 1.5, so
    /// movers given 2 travel at 1 to 3 units a second.
    /// </summary>
    private static GameObject Make(string name, Random random, float speed)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(random.NextSingle() * 40f, 0, random.NextSingle() * 40f);
        var circler = go.AddComponent<Circler>();
        circler.Speed = speed * (0.5f + random.NextSingle());
        circler.Phase = random.NextSingle() * 6.28f;
        return go;
    }

    private sealed class Circler : Behaviour
    {
        public float Speed;
        public float Phase;

        protected override void Update()
        {
            // The heading turns by half a radian a second, so the path is a circle with a radius
            // of twice the speed, closed in about 12.6 seconds. At speed 2 the radius is 4.
            // Nothing holds an object within the floor's edges.
            Phase += Time.DeltaTime * 0.5f;
            Transform.Position += new Vector3(MathF.Cos(Phase), 0, MathF.Sin(Phase)) * (Speed * Time.DeltaTime);
        }
    }

    /// <summary>
    /// Stays add to the count as enters do and only exits subtract, so it is a running tally, not
    /// the number of current overlaps: an enter, three stays and an exit leave 3.
    /// </summary>
    private sealed class ContactCounter : Behaviour
    {
        public int Contacts;

        protected override void OnTriggerEnter(Collider other) => Contacts++;

        protected override void OnTriggerStay(Collider other) => Contacts++;

        protected override void OnTriggerExit(Collider other) => Contacts--;
    }
}
