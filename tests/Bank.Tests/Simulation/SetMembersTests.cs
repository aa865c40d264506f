using Bank.Simulation;
using Brannoc;

namespace Bank.Tests.Simulation;

/// <summary>A class-wide set read as a list: the set's own members in its own order, whatever changed since the last read.</summary>
public sealed class SetMembersTests
{
    [Fact]
    public void TheListFollowsEveryChangeOfTheSetAndItsOrder()
    {
        var set = new ClassWideSet<Marker>();
        var (a, b, c) = (new Marker(), new Marker(), new Marker());
        set.Add(a);
        set.Add(b);
        Assert.Equal(set.ToList(), SetMembers<Marker>.Of(set));

        set.Remove(a);
        set.Add(c); // as many members as before, but others
        Assert.Equal(set.ToList(), SetMembers<Marker>.Of(set));
        set.Add(a);
        Assert.Equal(set.ToList(), SetMembers<Marker>.Of(set));
        Assert.Equal(3, SetMembers<Marker>.Of(set).Count);

        // Another set of the same class is its own.
        var other = new ClassWideSet<Marker> { c };
        Assert.Equal([c], SetMembers<Marker>.Of(other));
        set.Clear();
        Assert.Empty(SetMembers<Marker>.Of(set));
    }

    private sealed class Marker;
}
