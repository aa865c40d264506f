using System.Numerics;

namespace Kestle;

/// <summary>
/// Plans an agent's route: a straight line when nothing stands in the way; else the cells of a search, pulled tight
/// so that only the cells where the straight way is blocked stay, and the corners hug the obstacles.
/// </summary>
/// <remarks>
/// Destinations asked for again and again (a safe, the head of a queue) get a <see cref="DistanceField"/> of their
/// own once they have been asked for <see cref="FieldAfterRequests"/> times, so that later routes to them need no
/// search; the fields used least lately make room for new ones, and all are dropped when the grid is rebuilt.
/// </remarks>
internal sealed class PathPlanner
{
    /// <summary>Requests for one goal cell after which it gets a distance field.</summary>
    public const int FieldAfterRequests = 3;

    /// <summary>Distance fields kept at once.</summary>
    public const int MaxFields = 24;

    private readonly PathFinder finder = new();
    private readonly List<int> cells = new();
    private readonly List<DistanceField> fields = new();
    private readonly Dictionary<int, int> requests = new();
    private NavigationGrid? grid;

    /// <summary>Cells expanded by the last plan: the cost of planning.</summary>
    public int Expanded { get; private set; }

    /// <summary>
    /// Fills <paramref name="corners"/> with the route from <paramref name="from"/> to <paramref name="to"/>, each
    /// at floor height. Either end may lie up to <paramref name="snapDistance"/> off the walkable cells; the goal
    /// then moves to the nearest walkable cell. Invalid (and no corners) when an end is farther off.
    /// </summary>
    public PathStatus Plan(NavigationGrid grid, Vector3 from, Vector3 to, float snapDistance, List<Vector3> corners)
    {
        corners.Clear();
        Expanded = 0;
        if (!grid.TryFindNearestWalkable(from, snapDistance, out var start) ||
            !grid.TryFindNearestWalkable(to, snapDistance, out var goal))
            return PathStatus.Invalid;
        if (!ReferenceEquals(grid, this.grid))
        {
            this.grid = grid;
            requests.Clear();
            for (var i = 0; i < fields.Count; i++)
                fields[i].Forget();
        }

        var fromWalkable = grid.IsWalkable(from);
        var toWalkable = grid.IsWalkable(to);
        if (fromWalkable && toWalkable && grid.IsClearLine(from, to))
        {
            corners.Add(new Vector3(from.X, grid.Height(start), from.Z));
            corners.Add(new Vector3(to.X, grid.Height(goal), to.Z));
            Expanded = 1;
            return PathStatus.Complete;
        }

        var status = FindCells(grid, start, goal);
        var last = cells[^1];
        var goalPoint = status == PathStatus.Complete && toWalkable
            ? new Vector3(to.X, grid.Height(goal), to.Z)
            : grid.Centre(last);
        var anchor = new Vector3(from.X, grid.Height(start), from.Z);
        corners.Add(anchor);
        if (!fromWalkable)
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

    /// <summary>The cells from <paramref name="start"/> towards <paramref name="goal"/>: from a distance field when the goal has one or has earned one, else by a search.</summary>
    private PathStatus FindCells(NavigationGrid grid, int start, int goal)
    {
        var field = FieldFor(grid, goal);
        if (field != null && field.TryRoute(start, cells))
        {
            Expanded += cells.Count;
            return PathStatus.Complete;
        }
        var status = finder.FindPath(grid, start, goal, cells);
        Expanded += finder.Expanded;
        return status;
    }

    private DistanceField? FieldFor(NavigationGrid grid, int goal)
    {
        for (var i = 0; i < fields.Count; i++)
        {
            if (fields[i].Goal == goal && ReferenceEquals(fields[i].Grid, grid))
            {
                // Kept in order of use, most recent last.
                var field = fields[i];
                fields.RemoveAt(i);
                fields.Add(field);
                return field;
            }
        }
        // Goals met once or twice (a random spot) are counted only for a while.
        if (requests.Count >= 4096)
            requests.Clear();
        requests.TryGetValue(goal, out var asked);
        requests[goal] = ++asked;
        if (asked < FieldAfterRequests)
            return null;
        requests.Remove(goal);
        DistanceField fresh;
        if (fields.Count < MaxFields)
            fresh = new DistanceField();
        else
        {
            fresh = fields[0];
            fields.RemoveAt(0);
        }
        Expanded += fresh.Build(grid, goal);
        fields.Add(fresh);
        return fresh;
    }
}
