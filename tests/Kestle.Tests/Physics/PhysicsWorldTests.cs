/*
 * Exercises PhysicsWorld directly, with no engine or game objects: which proxy pairs make trigger
 * contacts, how contacts follow later changes, what a raycast returns and how a reused id behaves.
 * Tests create proxies from a shape, layer, flags and body number, then call FindTriggerContacts
 * and inspect the pair keys it leaves in the list. The randomised test compares those keys with
 * ReportsContact, which states the contact rule directly and is applied to every pair.
 */
using System.Numerics;

namespace Kestle.Tests.Physics;

public class PhysicsWorldTests
{
    /// <summary>
    /// Reaches x = 0.5, while Near starts at 0.6 - 0.3 = 0.3, so the two overlap and a missing
    /// contact must come from flags, bodies or layers.
    /// </summary>
    private static readonly WorldShape Here = WorldShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(0.5f));
    private static readonly WorldShape Near = WorldShape.Sphere(new Vector3(0.6f, 0, 0), 0.3f);

    /// <summary>
    /// Each row holds a description, the flags of both proxies as integers, their body numbers and
    /// whether a contact is expected. Body 0 means no body, so two zeros do not count as the same
    /// body; the last row shares body 1 and so reports nothing.
    /// </summary>
    public static TheoryData<string, int, int, int, int, bool> Rules => new()
    {
        { "static trigger and a moving body", (int)ProxyFlags.Trigger, (int)ProxyFlags.Body, 0, 2, true },
        { "static trigger and a character controller", (int)ProxyFlags.Trigger, (int)ProxyFlags.Controller, 0, 2, true },
        { "trigger on a body and a static solid", (int)(ProxyFlags.Trigger | ProxyFlags.Body), (int)ProxyFlags.None, 1, 0, true },
        { "two static triggers", (int)ProxyFlags.Trigger, (int)ProxyFlags.Trigger, 0, 0, false },
        { "static trigger and a static solid", (int)ProxyFlags.Trigger, (int)ProxyFlags.None, 0, 0, false },
        { "two solids with bodies", (int)ProxyFlags.Body, (int)(ProxyFlags.Body | ProxyFlags.Dynamic), 1, 2, false },
        { "trigger and solid of one body", (int)(ProxyFlags.Trigger | ProxyFlags.Body), (int)ProxyFlags.Body, 1, 1, false },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void TriggerContactsNeedATriggerAndABodyOnDifferentBodies(string situation, int a, int b, int bodyA, int bodyB, bool reported)
    {
        var world = new PhysicsWorld();
        world.Create(Here, 0, (ProxyFlags)a, bodyA);
        world.Create(Near, 0, (ProxyFlags)b, bodyB);
        var contacts = new List<ulong>();

        world.FindTriggerContacts(contacts);

        // The description is the failure message, so a failing row names itself.
        Assert.True(reported == (contacts.Count == 1), situation);
    }

    [Fact]
    public void LayersKeptApartInTheMatrixMakeNoContact()
    {
        var world = new PhysicsWorld();
        world.Create(Here, 3, ProxyFlags.Trigger, 0);
        world.Create(Near, 8, ProxyFlags.Body, 1);
        var contacts = new List<ulong>();

        // Parted as (8, 3) and joined below as (3, 8), so both orders must reach the same entry.
        // Neither proxy is touched in between, so the search has to notice the matrix change by
        // itself.
        world.Layers.SetCollides(8, 3, false);
        world.FindTriggerContacts(contacts);
        Assert.Empty(contacts);

        world.Layers.SetCollides(3, 8, true);
        world.FindTriggerContacts(contacts);
        Assert.Single(contacts);
    }

    [Fact]
    public void APairThatStaysPutKeepsItsContactUntilASideMovesChangesKindOrTheLayersPart()
    {
        var world = new PhysicsWorld();
        var zone = world.Create(Here, 3, ProxyFlags.Trigger, 0);
        var walker = world.Create(Near, 8, ProxyFlags.Body, 1);
        var contacts = new List<ulong>();
        var seen = new List<int>();
        void Search()
        {
            // The same list goes into every search, so the expected counts hold only if earlier
            // results are dropped from it.
            world.FindTriggerContacts(contacts);
            seen.Add(contacts.Count);
        }

        Search();
        Search();
        // The sphere now starts at x = 1.7, well clear of the box that ends at 0.5.
        world.SetShape(walker, WorldShape.Sphere(new Vector3(2, 0, 0), 0.3f));
        Search();
        world.SetShape(walker, Near);
        Search();
        // Only the kind changes here: both shapes stay overlapped, yet the contact must end, and
        // return once the trigger flag is back.
        world.Set(zone, 3, ProxyFlags.None, 0);
        Search();
        world.Set(zone, 3, ProxyFlags.Trigger, 0);
        Search();
        world.Layers.SetCollides(3, 8, false);
        Search();

        // In order: first search, nothing changed, walker away, walker back, trigger flag off,
        // flag on, layers parted.
        Assert.Equal([1, 1, 0, 1, 0, 1, 0], seen);
    }

    [Fact]
    public void ARaycastReturnsTheNearestProxyItMayHit()
    {
        var world = new PhysicsWorld();
        // Boxes are 1 wide, so the near faces along the ray are at 9.5, 3.5 and 1.5. Each cast
        // below rules out the nearest remaining box, by mask and then by the trigger argument, to
        // reveal the next.
        var far = world.Create(Box(10), 0, ProxyFlags.None, 0);
        var trigger = world.Create(Box(4), 0, ProxyFlags.Trigger, 0);
        var masked = world.Create(Box(2), 5, ProxyFlags.None, 0);
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);
        const uint allButFive = ~(1u << 5);

        Assert.Equal(masked, world.Raycast(ray, 100f, uint.MaxValue, true, out var distance, out _));
        Assert.Equal(1.5f, distance, 4);
        Assert.Equal(trigger, world.Raycast(ray, 100f, allButFive, true, out _, out _));
        Assert.Equal(far, world.Raycast(ray, 100f, allButFive, false, out distance, out _));
        Assert.Equal(9.5f, distance, 4);
        // The limit of 9 ends before the far box at 9.5, and -1 reports that nothing was hit.
        Assert.Equal(-1, world.Raycast(ray, 9f, allButFive, false, out _, out _));
    }

    [Fact]
    public void AReusedIdDoesNotInheritTheOldProxysContacts()
    {
        var world = new PhysicsWorld();
        var trigger = world.Create(Here, 0, ProxyFlags.Trigger, 0);
        world.Destroy(trigger);
        // Placed at x = 20, far from Near, and not a trigger, so any contact found could only be
        // left over from the destroyed proxy.
        var reused = world.Create(Box(20), 0, ProxyFlags.Body, 1);
        world.Create(Near, 0, ProxyFlags.Body, 2);
        var contacts = new List<ulong>();

        world.FindTriggerContacts(contacts);

        // Confirms the premise: unless the id really is handed out again, the empty list would
        // prove nothing about reuse.
        Assert.Equal(trigger, reused);
        Assert.Empty(contacts);
        Assert.Equal(2, world.Count);
    }

    /// <summary>
    /// Guards the kept contacts: with a few proxies moving, resized, changing kind or layer, leaving and coming each
    /// round, and layers parting and meeting again, the contacts found must match a test of every pair.
    /// </summary>
    [Fact]
    public void ContactsMatchATestOfEveryPairWhileSomeProxiesMoveResizeChangeKindOrLayerAndComeAndGo()
    {
        // The fixed seed repeats the same sequence of changes, so a failing round can be run
        // again.
        var random = new Random(11);
        var world = new PhysicsWorld();
        var live = new List<int>();
        // Three layers and body numbers 0 to 3 are few enough that shared layers, shared bodies
        // and bodiless proxies all come up often.
        int Add() => world.Create(RandomShape(random), random.Next(3), RandomFlags(random), random.Next(4));
        for (var i = 0; i < 60; i++)
            live.Add(Add());
        var contacts = new List<ulong>();
        for (var round = 0; round < 40; round++)
        {
            // Six random changes are made each round, except in round 7, which makes none and so
            // searches a world that has not changed since the last search.
            for (var n = round == 7 ? 0 : 6; n > 0; n--)
            {
                var id = live[random.Next(live.Count)];
                switch (random.Next(5))
                {
                    case 0:
                        world.SetShape(id, world.ShapeOf(id).Translated(new Vector3((float)random.NextDouble() - 0.5f, 0, 0)));
                        break;
                    case 1:
                        world.SetShape(id, RandomShape(random));
                        break;
                    case 2:
                        world.Set(id, world.LayerOf(id), RandomFlags(random), world.BodyOf(id));
                        break;
                    // Half the draws of 3 change the layer and the rest fall to the next case,
                    // which destroys the proxy. Removal thus has a chance of 1 in 10 against 1 in
                    // 5 for adding, so the population tends to grow.
                    case 3 when random.Next(2) == 0:
                        world.Set(id, random.Next(3), world.FlagsOf(id), world.BodyOf(id));
                        break;
                    case 3:
                        world.Destroy(id);
                        live.Remove(id);
                        break;
                    default:
                        live.Add(Add());
                        break;
                }
            }
            // Layers change after the proxies and before the search, so the same round's result
            // must already reflect it. Round 30 also parts layer 2 from itself, which covers pairs
            // within one layer.
            if (round == 20)
                world.Layers.SetCollides(0, 1, false);
            if (round == 30)
            {
                world.Layers.SetCollides(0, 1, true);
                world.Layers.SetCollides(2, 2, false);
            }

            world.FindTriggerContacts(contacts);

            var expected = new List<ulong>();
            foreach (var a in live)
            {
                foreach (var b in live)
                {
                    // Takes each unordered pair once, smaller id first; live is not in id order,
                    // because ids can be reused.
                    if (a < b && ReportsContact(world, a, b))
                        expected.Add(BroadPhase.PairKey(a, b));
                }
            }
            // The comparison below is by position, so this also requires the search to return its
            // keys in ascending order.
            expected.Sort();
            Assert.Equal(expected, contacts);
        }
    }

    private static bool ReportsContact(PhysicsWorld world, int a, int b)
    {
        // The flags are combined because trigger and body may sit on different proxies or both on
        // one, as with a trigger on a body against a static solid.
        var either = world.FlagsOf(a) | world.FlagsOf(b);
        return (either & ProxyFlags.Trigger) != 0 && (either & (ProxyFlags.Body | ProxyFlags.Controller)) != 0 &&
               (world.BodyOf(a) == 0 || world.BodyOf(a) != world.BodyOf(b)) &&
               world.Layers.Collides(world.LayerOf(a), world.LayerOf(b)) &&
               ShapeOverlap.Overlaps(world.ShapeOf(a), world.ShapeOf(b));
    }

    private static WorldShape RandomShape(Random random)
    {
        // Centres lie in a strip 12 by 3 at one height, crowded enough for many overlaps.
        var centre = new Vector3((float)random.NextDouble() * 12f, 0, (float)random.NextDouble() * 3f);
        var size = 0.3f + (float)random.NextDouble();
        return random.Next(2) == 0
            ? WorldShape.Box(centre, Quaternion.CreateFromYawPitchRoll((float)random.NextDouble(), 0, 0), new Vector3(size, 0.5f, size))
            : WorldShape.Sphere(centre, size);
    }

    /// <summary>
    /// Draws any mix of the two lowest flag bits, and adds Controller one time in five.
    /// </summary>
    private static ProxyFlags RandomFlags(Random random) =>
        (ProxyFlags)random.Next(4) | (random.Next(5) == 0 ? ProxyFlags.Controller : ProxyFlags.None);

    private static WorldShape Box(float x) => WorldShape.Box(new Vector3(x, 0, 0), Quaternion.Identity, new Vector3(0.5f));
}
