/*
 * Runs two long random tests of trigger events against an answer worked out afresh after each
 * step. Both change colliders and bodies a few times, gather the recorded calls into a set of
 * pairs that are now in contact, step the engine and compare. The first checks which pairs touch,
 * through Touch and BodyOf; the second checks which objects are told of a lasting contact. Pairs
 * are ordered as listener and other, so each contact counts once for each side that hears it.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.Physics;

/// <summary>
/// Guards what the physics keeps between steps (moved marks, synced shapes and bodies, kept contacts, the world pose
/// and scale of transforms): with objects moved, scaled, re-parented, disabled, deactivated, destroyed and replaced
/// between steps, the trigger events must say exactly what a test of every pair from scratch finds.
/// </summary>
public class ContactCacheTests : PhysicsTest
{
    // Four bodies at random places, three of them kinematic rigid bodies and one a plain parent.
    private static List<GameObject> Bodies(Random random)
    {
        var bodies = new List<GameObject>();
        for (var i = 0; i < 4; i++)
        {
            var body = new GameObject($"Body{i}");
            body.Transform.Position = RandomPoint(random);
            if (i < 3)
                body.AddComponent<Rigidbody>().IsKinematic = true;
            bodies.Add(body);
        }
        return bodies;
    }

    [Fact]
    public void EventsMatchAFreshTestOfEveryPairWhileCollidersMoveChangeParentsAndComeAndGo()
    {
        // The fixed seed repeats the same changes, so the step number in a failure message leads
        // back to the same state.
        var random = new Random(3);
        var bodies = Bodies(random);
        var colliders = new List<Collider>();
        var made = 0;
        // The counter gives every collider a name of its own and takes the three shapes in turn.
        // Names must stay unique, because the pairs below identify colliders by name alone.
        Collider Make()
        {
            var go = new GameObject($"C{made}");
            Collider collider = (made++ % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            collider.IsTrigger = random.Next(2) == 0;
            // The recorder sits on the collider's object and not on the bodies, so each side of a
            // contact is heard once.
            go.AddComponent<TriggerRecorder>();
            if (random.Next(3) > 0)
                go.Transform.SetParent(bodies[random.Next(bodies.Count)].Transform, false);
            // Shrinking the offset keeps colliders close to their body, or to the world's origin
            // when they have none, so that many of them overlap.
            go.Transform.LocalPosition = RandomPoint(random) * 0.3f;
            return collider;
        }
        for (var i = 0; i < 14; i++)
            colliders.Add(Make());
        // Holds the contacts that stand now, across steps: an enter adds a pair and an exit
        // removes it.
        var heard = new HashSet<(string, string)>();
        // Holds the pairs entered or stayed in during the current step alone, which shows that
        // each standing contact was reported again. Exits do not take pairs out of it.
        var stepped = new HashSet<(string, string)>();
        var step = 0;
        // Exits come at once when a collider goes, enters and stays at the step.
        void Hear(List<string> calls)
        {
            foreach (var call in calls)
            {
                var (self, phase, other) = Parse(call);
                if (phase == "Exit")
                    Assert.True(heard.Remove((self, other)), $"step {step}: {call} without an enter");
                else
                {
                    // A stay needs a pair that is already standing and an enter needs one that is
                    // not, so a repeated enter or a stay without an enter fails here.
                    Assert.True(phase == "Stay" == heard.Contains((self, other)), $"step {step}: {call}");
                    heard.Add((self, other));
                    stepped.Add((self, other));
                }
            }
            // Empties the list that was passed in, so calls heard between steps are not heard a
            // second time.
            calls.Clear();
        }

        for (step = 0; step < 400; step++)
        {
            // Makes between zero and three changes, so some steps run with nothing changed and
            // must rely on what was kept.
            for (var n = random.Next(4); n > 0; n--)
            {
                var collider = colliders[random.Next(colliders.Count)];
                var transform = collider.Transform;
                switch (random.Next(9))
                {
                    case 0:
                        bodies[random.Next(bodies.Count)].Transform.Position = RandomPoint(random);
                        break;
                    case 1:
                        // Scaling a body also changes the shapes of the colliders below it, though
                        // they were not touched themselves.
                        bodies[random.Next(bodies.Count)].Transform.LocalScale = new Vector3(0.5f + (float)random.NextDouble());
                        break;
                    case 2:
                        transform.SetParent(random.Next(4) == 0 ? null : bodies[random.Next(bodies.Count)].Transform, random.Next(2) == 0);
                        break;
                    case 3:
                        collider.Enabled = !collider.Enabled;
                        break;
                    case 4:
                        var go = collider.GameObject;
                        go.SetActive(!go.ActiveSelf);
                        // Takes in the exits that the other sides hear at once, before the pairs
                        // of the switched-off object are dropped below.
                        Hear(Calls.Calls);
                        // The side that leaves with its object does not hear its exits.
                        if (!go.ActiveSelf)
                            heard.RemoveWhere(p => p.Item1 == go.Name);
                        break;
                    case 5:
                        EngineObject.Destroy(collider.GameObject);
                        // The replacement takes the list place at once. Pairs the old collider had
                        // heard stay in the set, and the filter by live names below leaves them
                        // out.
                        colliders[colliders.IndexOf(collider)] = Make();
                        break;
                    case 6:
                        collider.IsTrigger = !collider.IsTrigger;
                        break;
                    default:
                        // Moves a fifth of the way to a random point, so contacts often last over
                        // several steps instead of breaking each time.
                        transform.Position += (RandomPoint(random) - transform.Position) * 0.2f;
                        break;
                }
                Hear(Calls.Calls);
            }

            stepped.Clear();
            Hear(StepAndTake());

            // Only these can be in contact now; a disabled collider or one on an inactive object
            // counts for nothing.
            var live = colliders.Where(c => !c.IsDestroyed && c.IsActiveAndEnabled).ToList();
            var expected = new HashSet<(string, string)>();
            foreach (var a in live)
            {
                // Compared exactly, not within a tolerance, so the helper must multiply in the
                // same order as the engine does.
                Assert.Equal(LossyScale(a.Transform), a.Transform.LossyScale);
                foreach (var b in live)
                {
                    // The double loop meets each pair both ways round, which matches both sides
                    // hearing of it.
                    if (!ReferenceEquals(a, b) && Touch(a, b))
                        expected.Add((a.Name, b.Name));
                }
            }
            var names = live.Select(c => c.Name).ToHashSet();
            // Only the listener is filtered, so a live collider still holding a contact with one
            // that has gone fails: its exit must have come.
            Assert.Equal(expected.Order(), heard.Where(p => names.Contains(p.Item1)).Order());
            // Both names are filtered here, since a collider that goes during the step may have
            // been reported in it and exits do not clear this set.
            Assert.Equal(expected.Order(), stepped.Where(p => names.Contains(p.Item1) && names.Contains(p.Item2)).Order());
        }
    }

    [Fact]
    public void StaysReachTheStayHandlersAsTheyNowStandWhileHandlersCollidersAndBodiesComeAndGo()
    {
        // Every collider's object records its enters and exits; stay handlers come and go on the colliders' objects
        // and on the bodies. Each step's stays must reach exactly the handlers on a side of a contact that lasted.
        var random = new Random(5);
        var bodies = Bodies(random);
        var colliders = new List<Collider>();
        var made = 0;
        Collider Make()
        {
            var go = new GameObject($"C{made}");
            Collider collider = made++ % 2 == 0 ? go.AddComponent<BoxCollider>() : go.AddComponent<SphereCollider>();
            collider.IsTrigger = random.Next(2) == 0;
            go.AddComponent<EnterExitRecorder>();
            if (random.Next(3) > 0)
                go.Transform.SetParent(bodies[random.Next(bodies.Count)].Transform, false);
            go.Transform.LocalPosition = RandomPoint(random) * 0.3f;
            return collider;
        }
        for (var i = 0; i < 12; i++)
            colliders.Add(Make());
        var heard = new HashSet<(string, string)>();
        // A list and not a set, so a stay delivered twice shows up as a difference.
        var stays = new List<(string, string)>();
        void Hear()
        {
            foreach (var call in Calls.Calls)
            {
                var (self, phase, other) = Parse(call);
                if (phase == "Stay")
                    stays.Add((self, other));
                else if (phase == "Enter")
                    Assert.True(heard.Add((self, other)), call);
                else
                    Assert.True(heard.Remove((self, other)), call);
            }
            Calls.Clear();
        }

        for (var step = 0; step < 400; step++)
        {
            for (var n = random.Next(4); n > 0; n--)
            {
                var collider = colliders[random.Next(colliders.Count)];
                // One time in three the change falls on a body instead of the collider's own
                // object, because stays are delivered to both.
                var holder = random.Next(3) == 0 ? bodies[random.Next(bodies.Count)] : collider.GameObject;
                switch (random.Next(8))
                {
                    // Adds the handler or takes it away. It goes immediately, so the coming step
                    // must already leave it out.
                    case 0 or 1:
                        if (holder.GetComponent<StayHandler>() is { } handler)
                            EngineObject.DestroyImmediate(handler);
                        else
                            holder.AddComponent<StayHandler>();
                        break;
                    case 2:
                        collider.Transform.SetParent(random.Next(4) == 0 ? null : bodies[random.Next(bodies.Count)].Transform, random.Next(2) == 0);
                        break;
                    case 3:
                        collider.Enabled = !collider.Enabled;
                        break;
                    case 4:
                        // Gone at once, so its ids may be handed to the next collider made.
                        EngineObject.DestroyImmediate(collider.GameObject);
                        colliders[colliders.IndexOf(collider)] = Make();
                        // The destroyed side does not hear its exits.
                        heard.RemoveWhere(p => p.Item1 == collider.Name);
                        break;
                    case 5:
                        // Only the first three bodies have a Rigidbody. Switching one off leaves
                        // the colliders below it without a body, which can end their contacts.
                        if (bodies[random.Next(3)].GetComponent<Rigidbody>() is { } body)
                            body.Enabled = !body.Enabled;
                        break;
                    default:
                        collider.Transform.Position += (RandomPoint(random) - collider.Transform.Position) * 0.3f;
                        break;
                }
                Hear();
            }

            // Copies the contacts that stand before the step; the intersection after it leaves
            // those that stood on both sides. A pair that enters during the step gets no stay yet,
            // and one that exits gets none any more.
            var lasting = heard.ToHashSet();
            stays.Clear();
            Engine.Step();
            Hear();
            lasting.IntersectWith(heard);
            // Two colliders under one body can both touch the same other collider, and the body
            // then hears that stay twice, so the expected calls are a list too.
            var expected = new List<(string, string)>();
            foreach (var (self, other) in lasting)
            {
                var collider = colliders.Single(c => c.Name == self);
                if (collider.GameObject.GetComponent<StayHandler>() != null)
                    expected.Add((self, other));
                // The body's object hears the stays of the colliders below it under its own name.
                // The inequality keeps an object that is both collider and body from being
                // expected twice.
                if (BodyOf(collider)?.GameObject is { } body && body != collider.GameObject && body.GetComponent<StayHandler>() != null)
                    expected.Add((body.Name, other));
            }
            Assert.Equal(expected.Order(), stays.Order());

        }
    }

    /// <summary>The contact rule from scratch: a trigger, a body on a side, different bodies, shapes that overlap.</summary>
    private static bool Touch(Collider a, Collider b)
    {
        var bodyA = BodyOf(a);
        var bodyB = BodyOf(b);
        // A collider without a body stands for its own object in this comparison. Two colliders
        // under one body therefore never touch, while a free one can touch either of them.
        return (a.IsTrigger || b.IsTrigger) && (bodyA != null || bodyB != null) &&
               !ReferenceEquals(bodyA?.GameObject ?? a.GameObject, bodyB?.GameObject ?? b.GameObject) &&
               ShapeOverlap.Overlaps(a.ComputeShape(), b.ComputeShape());
    }

    /// <summary>
    /// Walks up from the collider's own object to the nearest Rigidbody.
    /// </summary>
    private static Rigidbody? BodyOf(Collider collider)
    {
        for (var t = collider.Transform; t != null; t = t.Parent)
        {
            var body = t.GameObject.GetComponent<Rigidbody>();
            // A nearest body that is switched off ends the search with null; bodies further up do
            // not take its place.
            if (body != null)
                return body.IsActiveAndEnabled ? body : null;
        }
        return null;
    }

    /// <summary>
    /// Multiplies local scales axis by axis from the root down and leaves rotations out.
    /// </summary>
    private static Vector3 LossyScale(Transform transform) =>
        transform.Parent == null ? transform.LocalScale : LossyScale(transform.Parent) * transform.LocalScale;

    /// <summary>
    /// Splits "C1:Enter C2" into C1, Enter and C2. The first space ends the phase, so a listener's
    /// name must not contain one. The mark for a collider that has gone is cut off, so its exit
    /// matches the pair its enter made.
    /// </summary>
    private static (string Self, string Phase, string Other) Parse(string call)
    {
        var colon = call.IndexOf(':');
        var space = call.IndexOf(' ');
        var other = call[(space + 1)..].Replace(" (gone)", "");
        return (call[..colon], call[(colon + 1)..space], other);
    }

    /// <summary>
    /// The points fill a flat box, 4 wide and deep but only 1 high, so that shapes often overlap.
    /// </summary>
    private static Vector3 RandomPoint(Random random) =>
        new((float)random.NextDouble() * 4f - 2f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() * 4f - 2f);

    /// <summary>
    /// Takes no stays, so the stays in the log come only from the separate handler that the test
    /// adds and removes.
    /// </summary>
    private sealed class EnterExitRecorder : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => CallLog.Ambient?.Add($"{Name}:Enter {other.Name}");

        protected override void OnTriggerExit(Collider other) => CallLog.Ambient?.Add($"{Name}:Exit {other.Name}");
    }

    private sealed class StayHandler : Behaviour
    {
        protected override void OnTriggerStay(Collider other) => CallLog.Ambient?.Add($"{Name}:Stay {other.Name}");
    }
}
