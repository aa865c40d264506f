using System.Numerics;

namespace Kestle.Tests.Navigation;

public class SearchMemoTests
{
    /// <summary>A room 20 x 10 with a wall across its middle, open at the top (z 3..5) or, moved, at the bottom.</summary>
    private static NavigationGrid Room(bool openAtTop) => NavigationGrid.Build([
        new NavigationArea { AgentRadius = 0.3f }
            .AddFloor(new Vector3(0, 0, 0), new Vector2(20, 10))
            .AddObstacle(new Vector3(0, 0, openAtTop ? -1 : 1), new Vector2(1, 8)),
    ])!;

    private static int Cell(NavigationGrid grid, float x, float z)
    {
        Assert.True(grid.TryFindNearestWalkable(new Vector3(x, 0, z), 1f, out var cell));
        return cell;
    }

    /// <summary>A search asked for again gives what a fresh one gives; a new grid, or one pushed out, is searched again.</summary>
    [Fact]
    public void ASearchAskedForAgainGivesAFreshSearchsCellsAndCostOnItsOwnGridOnly()
    {
        var memo = new SearchMemo();
        var cells = new List<int>();
        var fresh = new List<int>();
        var walled = Room(openAtTop: true);
        var (start, goal) = (Cell(walled, -6, -2), Cell(walled, 6, -2));

        void AssertAsFresh(NavigationGrid grid, int from, int to)
        {
            var finder = new PathFinder();
            var expected = finder.FindPath(grid, from, to, fresh);
            Assert.Equal(expected, memo.Find(grid, from, to, cells, out var expanded));
            Assert.Equal(fresh, cells);
            Assert.Equal(finder.Expanded, expanded);
        }

        AssertAsFresh(walled, start, goal);
        AssertAsFresh(walled, start, goal);
        Assert.Equal(1, memo.Reused);

        // The wall moved: the same cells are searched on the new grid.
        var openBelow = Room(openAtTop: false);
        AssertAsFresh(openBelow, start, goal);
        Assert.Equal(1, memo.Reused);
        Assert.NotEqual(fresh, new List<int>(Route(walled, start, goal)));

        // Filled past its capacity, the oldest search is made again.
        var others = Enumerable.Range(0, openBelow.CellCount).Where(c => openBelow.IsWalkable(c) && c != start).Take(SearchMemo.Capacity).ToList();
        Assert.Equal(SearchMemo.Capacity, others.Count);
        foreach (var other in others)
            memo.Find(openBelow, other, goal, cells, out _);
        var reused = memo.Reused;
        AssertAsFresh(openBelow, start, goal);
        Assert.Equal(reused, memo.Reused);
    }

    private static List<int> Route(NavigationGrid grid, int from, int to)
    {
        var route = new List<int>();
        new PathFinder().FindPath(grid, from, to, route);
        return route;
    }
}
