/*
 * Checks that the set's Members list mirrors its contents through adds, a removal and a clear.
 */
using Brannoc;

namespace Game.Tests.Framework.Collections;

public sealed class ClassWideSetTests
{
    [Fact]
    public void TheMembersListFollowsEveryAddRemoveAndClearInTheSetsOwnOrder()
    {
        var set = new ClassWideSet<string>();
        var members = set.Members;
        Assert.Empty(members);

        set.Add("a");
        set.Add("b");
        set.Add("c");
        Assert.Equal(set.ToList(), set.Members);
        set.Remove("b");
        set.Add("d");
        Assert.Equal(set.ToList(), set.Members);
        Assert.Equal(["a", "c", "d"], set.Members.Order());
        Assert.False(set.Add("a"));
        // The list taken before the first add is still the one returned, so a holder sees changes
        // without asking again.
        Assert.Same(members, set.Members);

        set.Clear();
        Assert.Empty(set.Members);
    }
}
