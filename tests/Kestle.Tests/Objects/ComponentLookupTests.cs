/*
 * Checks which components and objects the lookups find, by class, base class or interface, up and
 * down a hierarchy and across the scene. Each test builds a small tree, switches part of it off
 * and compares searches with and without includeInactive.
 */
using Kestle.Tests.Support;

namespace Kestle.Tests.Objects;

public class ComponentLookupTests : EngineTest
{
    private interface IMarker;

    private sealed class Marked : Behaviour, IMarker;

    private sealed class Other : Behaviour;

    [Fact]
    public void LookupsFindComponentsByClassOrInterfaceOnSelfChildrenAndParents()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform);
        var grandchild = new GameObject("Grandchild");
        grandchild.Transform.SetParent(child.Transform);
        var marked = grandchild.AddComponent<Marked>();
        var other = root.AddComponent<Other>();

        Assert.Same(marked, root.GetComponentInChildren<IMarker>());
        Assert.Same(other, grandchild.GetComponentInParent<Other>());
        Assert.Null(root.GetComponent<IMarker>());
        Assert.Same(marked, grandchild.GetComponent<Behaviour>());

        // Switching off the middle object leaves the grandchild's own flag on but makes it
        // inactive in the hierarchy, which hides it from the search below root.
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<IMarker>());
        Assert.Same(marked, root.GetComponentInChildren<IMarker>(includeInactive: true));
        // Inactive objects on the way up are skipped, active ancestors still count.
        Assert.Same(other, grandchild.GetComponentInParent<Other>());
        // The upward search starts at the grandchild itself, whose own Marked is passed over
        // because the object is inactive in the hierarchy.
        Assert.Null(grandchild.GetComponentInParent<Marked>());
        Assert.Same(marked, grandchild.GetComponentInParent<Marked>(includeInactive: true));
    }

    [Fact]
    public void SceneWideSearchesSeeActiveObjectsUnlessAskedForInactiveOnes()
    {
        var a = new GameObject("A").AddComponent<Marked>();
        var b = new GameObject("B");
        var hidden = b.AddComponent<Marked>();
        b.SetActive(false);
        b.Tag = "Spawn";
        // Below an inactive object: active itself, inactive in the hierarchy.
        var under = new GameObject("D");
        under.Transform.SetParent(b.Transform);
        var hiddenBelow = under.AddComponent<Marked>();
        under.Tag = "Spawn";
        new GameObject("C").Tag = "Spawn";

        Assert.Equal([a], EngineObject.FindObjectsByType<Marked>());
        // Sequences are compared, so the order counts too: here it is the order in which the
        // components were added.
        Assert.Equal([a, hidden, hiddenBelow], EngineObject.FindObjectsByType<Marked>(includeInactive: true));
        Assert.Same(a, EngineObject.FindFirstObjectByType<IMarker>());
        // Three objects carry the tag, but B is off and D lies below it, which leaves C.
        Assert.Equal(["C"], GameObject.FindGameObjectsWithTag("Spawn").Select(g => g.Name));
        Assert.Null(GameObject.Find("B"));
        Assert.Null(GameObject.Find("D"));
        Assert.NotNull(GameObject.Find("A"));
    }
}
