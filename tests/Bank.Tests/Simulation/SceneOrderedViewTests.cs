using Bank.Simulation;
using Kestle;

namespace Bank.Tests.Simulation;

/// <summary>A class-wide set read in scene order, whatever order its members joined in.</summary>
public sealed class SceneOrderedViewTests : IDisposable
{
    private readonly Engine engine = new(new SimulatedClock());

    public void Dispose() => engine.Dispose();

    [Fact]
    public void MembersComeDepthFirstInSiblingOrderAndAreReorderedWhenTheSetChanges()
    {
        // First { Middle { Deep }, Late }, Second
        var first = Node("First", null);
        var deep = Node("Deep", Node("Middle", first.GameObject).GameObject);
        var late = Node("Late", first.GameObject);
        var second = Node("Second", null);
        var set = new HashSet<Marker> { second, late, deep };
        var view = new SceneOrderedView<Marker>(set);

        Assert.Equal([deep, late, second], view.Members());

        set.Remove(late);
        set.Add(first);
        Assert.Equal([first, deep, second], view.Members());
        late.Transform.SetAsFirstSibling();
        set.Add(late);
        Assert.Equal([first, late, deep, second], view.Members());
    }

    /// <summary>Readers keep what they drew from the list while the count of changes stays: it moves only when the members do.</summary>
    [Fact]
    public void ChangesCountOnlyTheReadsThatFoundOtherMembers()
    {
        var a = Node("A", null);
        var b = Node("B", null);
        var set = new HashSet<Marker> { a };
        var view = new SceneOrderedView<Marker>(set);
        view.Members();
        var seen = view.Changes;

        view.Members();
        var unchanged = view.Changes;
        set.Remove(a);
        set.Add(b); // as many members as before, but others
        view.Members();

        Assert.Equal(seen, unchanged);
        Assert.Equal(seen + 1, view.Changes);
        Assert.Equal([b], view.Members());
    }

    /// <summary>A marked object under <paramref name="parent"/> (a root without one).</summary>
    private static Marker Node(string name, GameObject? parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent?.Transform);
        return go.AddComponent<Marker>();
    }

    private sealed class Marker : Behaviour;
}
