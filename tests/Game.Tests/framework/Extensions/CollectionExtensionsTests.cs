/*
 * Covers bounded pushing onto a list and random picks from a whole list or an index range,
 * including the empty ranges that must throw.
 */
using Brannoc;
using Kestle;

namespace Game.Tests.Framework.Extensions;

public sealed class CollectionExtensionsTests
{
    [Theory]
    [InlineData(new[] { "a", "b", "c" }, 3, new[] { "b", "c", "d" })]
    [InlineData(new[] { "a" }, 3, new[] { "a", "d" })]
    [InlineData(new string[0], 0, new[] { "d" })]
    public void PushKeepsTheListWithinItsBound(string[] start, int maxCount, string[] expected)
    {
        var list = start.ToList();

        // Room is made at the front: a, b, c with bound 3 loses a. The new item stays even with
        // bound 0.
        list.Push("d", maxCount);

        Assert.Equal(expected, list);
    }

    [Fact]
    public void RandomPicksStayInTheirRangeAndReachEveryIndex()
    {
        GameRandom.InitState(7);
        var list = new List<int> { 10, 11, 12, 13, 14 };
        var seen = new HashSet<int>();

        for (var i = 0; i < 200; i++)
        {
            // The end is exclusive, so 1 to 4 yields indexes 1, 2 and 3.
            var value = list.GetRandom(out var index, 1, 4);
            Assert.Equal(list[index], value);
            Assert.InRange(index, 1, 3);
            seen.Add(index);
        }

        Assert.Equal([1, 2, 3], seen.Order());
        Assert.Contains(list.GetRandom(), list);
        // An end of 0 means the end of the list.
        Assert.Contains(list.GetRandom(3, 0), new[] { 13, 14 });
    }

    [Fact]
    public void PickingFromNothingFails()
    {
        Assert.Throws<ArgumentException>(() => new List<int>().GetRandom());
        // Start 2 equals the count, so no index is left.
        Assert.Throws<ArgumentException>(() => new List<int> { 1, 2 }.GetRandom(2, 5));
    }
}
