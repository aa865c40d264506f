/*
 * Checks what Instantiate copies and where the references in a copy point. References to objects
 * within the copied tree must move to their copies, while those to objects outside stay as they
 * were. Link carries a field for each case, and Spawner makes a second copy from inside Awake. The
 * tests set the fields after AddComponent, when Awake has already run on the active original, so
 * what Awake leaves on a copy is due to the copying.
 */
using System.Numerics;
using Kestle.Tests.Support;

namespace Kestle.Tests.Objects;

public class InstantiateTests : EngineTest
{
    public sealed class Link : Behaviour
    {
        public Link? partner;
        public GameObject? outside;
        public List<int> numbers = [];
        public Link? partnerSeenAtAwake;

        [NonSerialized]
        public int scratch;

        /// <summary>
        /// On an original this runs within AddComponent, before partner is set, and records null. A
        /// value on a copy therefore shows that partner was filled in before the copy woke.
        /// </summary>
        protected override void Awake() => partnerSeenAtAwake = partner;
    }

    /// <summary>Copies <see cref="template"/> when it wakes, as a spawner made by a copy does.</summary>
    public sealed class Spawner : Behaviour
    {
        public GameObject? template;

        [NonSerialized]
        public GameObject? spawned;

        protected override void Awake()
        {
            // The original wakes before template is assigned and spawns nothing; its copy wakes
            // with the field filled.
            if (template != null)
                spawned = Instantiate(template);
        }
    }

    [Fact]
    public void ACopyRemapsReferencesInsideItselfAndKeepsOutsideOnes()
    {
        var outside = new GameObject("Outside");
        var root = new GameObject("Root");
        root.Transform.Position = new Vector3(1, 2, 3);
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform);
        var rootLink = root.AddComponent<Link>();
        var childLink = child.AddComponent<Link>();
        rootLink.partner = childLink;
        rootLink.outside = outside;
        rootLink.numbers = [1, 2, 3];
        rootLink.scratch = 42;
        // Switched off so the copy can be checked for the same flag; Find must still reach the
        // inactive child.
        child.SetActive(false);

        var copy = EngineObject.Instantiate(root);
        var copyLink = copy.GetComponent<Link>()!;
        var copyChild = copy.Transform.Find("Child")!;

        Assert.NotSame(root, copy);
        Assert.Same(copyChild.GameObject.GetComponent<Link>(), copyLink.partner);
        Assert.Same(copyLink.partner, copyLink.partnerSeenAtAwake); // every copy existed before any woke
        Assert.Same(outside, copyLink.outside);
        Assert.Equal([1, 2, 3], copyLink.numbers);
        Assert.NotSame(rootLink.numbers, copyLink.numbers);
        // scratch is marked NonSerialized, so the 42 isn't carried over and the copy has the
        // default of an int.
        Assert.Equal(0, copyLink.scratch);
        Assert.False(copyChild.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
    }

    [Fact]
    public void InstantiatingAComponentReturnsTheMatchingComponentOfTheCopyUnderTheGivenParent()
    {
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        var template = new GameObject("Template");
        template.Transform.LocalPosition = new Vector3(0, 1, 0);
        template.AddComponent<Link>();
        var second = template.AddComponent<Link>();

        var copy = EngineObject.Instantiate(second, holder.Transform);

        Assert.NotSame(second, copy);
        // The template has two Links, and the result must be the copy of the second, at index 1.
        Assert.Same(copy.GameObject.GetComponents<Link>()[1], copy);
        Assert.Same(holder.Transform, copy.Transform.Parent);
        // The local position (0, 1, 0) is kept under the holder at (10, 0, 0), which gives (10, 1,
        // 0) in the world.
        Assert.Equal(new Vector3(10, 1, 0), copy.Transform.Position);
    }

    [Fact]
    public void CopiesMadeOneAfterAnotherOrOneInsideAnotherRemapOnlyTheirOwnTrees()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform);
        root.AddComponent<Link>().partner = child.AddComponent<Link>();
        var first = EngineObject.Instantiate(root);

        // The next copy points at the first copy's original child from outside its own tree: it stays pointed there.
        var other = new GameObject("Other");
        other.AddComponent<Link>().outside = child;
        // If the mapping from the first copy lasted, outside would now point at that copy's Child.
        Assert.Same(child, EngineObject.Instantiate(other).GetComponent<Link>()!.outside);

        // A copy whose wake-up makes another copy: each remaps its own references.
        var spawnerObject = new GameObject("Spawner");
        var spawnerLink = spawnerObject.AddComponent<Link>();
        spawnerLink.partner = spawnerLink;
        spawnerObject.AddComponent<Spawner>().template = root;
        // The copy's template still points at root, which lies outside the spawner's tree, so its
        // Awake copies root while this call is under way.
        var spawnerCopy = EngineObject.Instantiate(spawnerObject);
        var spawned = spawnerCopy.GetComponent<Spawner>()!.spawned!;
        Assert.Same(spawnerCopy.GetComponent<Link>(), spawnerCopy.GetComponent<Link>()!.partner);
        Assert.Same(spawned.Transform.Find("Child")!.GameObject.GetComponent<Link>(), spawned.GetComponent<Link>()!.partner);
        Assert.NotSame(first.GetComponent<Link>()!.partner, spawned.GetComponent<Link>()!.partner);
    }
}
