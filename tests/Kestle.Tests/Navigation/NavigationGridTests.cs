/*
 * Checks NavigationGrid, which Build makes from the floors and obstacles of areas as cells that
 * are walkable or not. Cells whose centre is closer than AgentRadius to a wall or an obstacle are
 * left out, so the queries can treat the agent as a point. Tests of searches and lines set the
 * radius to 0, so that the expected cells follow from the shapes alone.
 */
using System.Numerics;

namespace Kestle.Tests.Navigation;

public class NavigationGridTests
{
    [Fact]
    public void ACorridorKeepsOnlyTheCellsWhereTheAgentClearsBothWalls()
    {
        // A corridor 1 unit wide (z 0..1): with radius 0.3 only centres in 0.3..0.7 stay, the cells at 0.375 and 0.625.
        var area = new NavigationArea { CellSize = 0.25f, AgentRadius = 0.3f }.AddFloor(new Vector3(5, 0, 0.5f), new Vector2(10, 1));
        var grid = NavigationGrid.Build([area])!;

        var open = new List<float>();
        // Samples the cell centres 0.125, 0.375, 0.625 and 0.875; the outer two are only 0.125
        // from a wall, less than the radius of 0.3.
        for (var z = 0f; z < 1f; z += 0.25f)
            if (grid.IsWalkable(new Vector3(5.1f, 0, z + 0.125f)))
                open.Add(z + 0.125f);

        Assert.Equal([0.375f, 0.625f], open);
    }

    [Fact]
    public void APassageNarrowerThanTheAgentIsClosed()
    {
        // The agent needs 2 x 0.5 = 1 unit, and even the middle line has just 0.4 on each side.
        var area = new NavigationArea { AgentRadius = 0.5f }.AddFloor(new Vector3(5, 0, 0.4f), new Vector2(10, 0.8f));

        var grid = NavigationGrid.Build([area])!;

        Assert.False(grid.IsWalkable(new Vector3(5, 0, 0.4f)));
    }

    [Fact]
    public void ObstaclesAreCutOutWithTheAgentsClearanceAndFloorsKeepTheirHeights()
    {
        var area = new NavigationArea { AgentRadius = 0.5f }
            .AddFloor(new Vector3(0, 0, 0), new Vector2(10, 10))
            .AddFloor(new Vector3(8, 1.5f, 0), new Vector2(6, 4))
            .AddObstacle(new Vector3(0, 0, 0), new Vector2(2, 2));
        var grid = NavigationGrid.Build([area])!;

        Assert.False(grid.IsWalkable(new Vector3(0, 0, 0)));
        // The obstacle ends at x 1 and the clearance moves the edge to 1.5, so 1.3 is closed and
        // 1.8 is open.
        Assert.False(grid.IsWalkable(new Vector3(1.3f, 0, 0)));
        Assert.True(grid.IsWalkable(new Vector3(1.8f, 0, 0)));
        Assert.True(grid.IsWalkable(new Vector3(9, 0, 0)));
        // Only the second floor, x 5..11, covers this point, so the height is its 1.5 although the
        // point was given with y 0.
        grid.CellOf(new Vector3(9, 0, 0), out var x, out var z);
        Assert.Equal(1.5f, grid.Height(grid.Index(x, z)));
    }

    [Fact]
    public void TheNearestWalkableCellIsFoundWithinReachOnly()
    {
        var area = new NavigationArea { AgentRadius = 0f }.AddFloor(new Vector3(0, 0, 0), new Vector2(4, 4));
        var grid = NavigationGrid.Build([area])!;

        Assert.True(grid.TryFindNearestWalkable(new Vector3(3, 0, 0.1f), 2f, out var index));
        var centre = grid.Centre(index);
        // The floor ends at x 2, so its last cell spans 1.75..2 with its centre at 1.875, about
        // 1.1 from the point. From x 6 the nearest centre is over 4 away, beyond the reach of 2.
        Assert.Equal(1.875f, centre.X, 3);
        Assert.Equal(0.125f, centre.Z, 3);
        Assert.False(grid.TryFindNearestWalkable(new Vector3(6, 0, 0), 2f, out _));
    }

    /// <summary>
    /// The pillar covers -1..1 on both axes. The line from (0, 2) to (2, 0) meets its corner (1, 1)
    /// exactly and counts as blocked, while the one along x + z = 2.3 just misses it and is clear.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Lines => new()
    {
        { "along open floor", new Vector3(-4, 0, -4), new Vector3(4, 0, -4), true },
        { "through the pillar", new Vector3(-4, 0, 0), new Vector3(4, 0, 0), false },
        { "diagonally past the pillar", new Vector3(-4, 0, -2), new Vector3(-2, 0, 4), true },
        { "through the pillar's corner point exactly", new Vector3(0, 0, 2), new Vector3(2, 0, 0), false },
        { "just past the pillar's corner", new Vector3(0.3f, 0, 2), new Vector3(2, 0, 0.3f), true },
        { "within one cell", new Vector3(3.1f, 0, 3.1f), new Vector3(3.2f, 0, 3.2f), true },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void AClearLineCrossesWalkableCellsOnly(string situation, Vector3 from, Vector3 to, bool clear)
    {
        var area = new NavigationArea { AgentRadius = 0f }
            .AddFloor(Vector3.Zero, new Vector2(10, 10))
            .AddObstacle(Vector3.Zero, new Vector2(2, 2));
        var grid = NavigationGrid.Build([area])!;

        Assert.True(clear == grid.IsClearLine(from, to), situation);
        // The answer must not depend on the direction in which the cells are crossed.
        Assert.True(clear == grid.IsClearLine(to, from), situation + " (reversed)");
    }

    [Fact]
    public void AnAreaWithoutFloorsGivesNoGrid()
    {
        // The result is null and not an empty grid, so callers must allow for it.
        Assert.Null(NavigationGrid.Build([new NavigationArea()]));
    }
}
