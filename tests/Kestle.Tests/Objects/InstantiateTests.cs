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

        protected override void Awake() => partnerSeenAtAwake = partner;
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
        Assert.Same(copy.GameObject.GetComponents<Link>()[1], copy);
        Assert.Same(holder.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(10, 1, 0), copy.Transform.Position);
    }
}
