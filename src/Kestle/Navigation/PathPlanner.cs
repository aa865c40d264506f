using System.Numerics;

namespace Kestle;

/// <summary>
/// Plans an agent's route: finds the cells with <see cref="PathFinder"/>, then pulls the string tight, keeping only
/// the cells where the straight way is blocked, so the corners hug the obstacles.
/// </summary>
internal sealed class PathPlanner
{
    private readonly PathFinder finder = new();
    private readonly List<int> cells = new();

    /// <summary>Cells expanded by the last plan: the cost of planning.</summary>
    public int Expanded => finder.Expanded;

    /// <summary>
    /// Fills <paramref name="corners"/> with the route from <paramref name="from"/> to <paramref name="to"/>, each
    /// at floor height. Either end may lie up to <paramref name="snapDistance"/> off the walkable cells; the goal
    /// then moves to the nearest walkable cell. Invalid (and no corners) when an end is farther off.
    /// </summary>
    public PathStatus Plan(NavigationGrid grid, Vector3 from, Vector3 to, float snapDistance, List<Vector3> corners)
    {
        corners.Clear();
        if (!grid.TryFindNearestWalkable(from, snapDistance, out var start) ||
            !grid.TryFindNearestWalkable(to, snapDistance, out var goal))
            return PathStatus.Invalid;

        var status = finder.FindPath(grid, start, goal, cells);
        var last = cells[^1];
        var goalPoint = status == PathStatus.Complete && grid.IsWalkable(to)
            ? new Vector3(to.X, grid.Height(goal), to.Z)
            : grid.Centre(last);
        var anchor = new Vector3(from.X, grid.Height(start), from.Z);
        corners.Add(anchor);
        if (!grid.IsWalkable(from))
        {
            anchor = grid.Centre(start);
            corners.Add(anchor);
        }
        for (var k = 1; k < cells.Count - 1; k++)
        {
            var next = k + 1 == cells.Count - 1 ? goalPoint : grid.Centre(cells[k + 1]);
            if (grid.IsClearLine(anchor, next))
                continue;
            anchor = grid.Centre(cells[k]);
            corners.Add(anchor);
        }
        if (corners[^1] != goalPoint)
            corners.Add(goalPoint);
        return status;
    }
}
