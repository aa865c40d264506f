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
/// A field that made room is kept aside (up to <see cref="KeptFieldBytes"/> of them) and serves again, unchanged, when
/// its goal earns a field anew: the grid is the same, so building it again would give the same field. Which goals
/// have a field, and what planning costs, are as if it were built again. Routes and searches asked for again on the
/// same grid are read back with their cost (<see cref="RouteMemo"/>, <see cref="SearchMemo"/>).
/// </remarks>
internal sealed class PathPlanner
{
    /// <summary>Requests for one goal cell after which it gets a distance field.</summary>
    public const int FieldAfterRequests = 3;

    /// <summary>Distance fields kept at once.</summary>
    public const int MaxFields = 24;

    /// <summary>Bytes of the fields kept on one grid, those in use included (one byte a cell each).</summary>
    public const int KeptFieldBytes = 4 << 20;

    private readonly SearchMemo searches = new();
    private readonly RouteMemo routes = new();
    private readonly List<int> cells = new();
    private readonly List<DistanceField> fields = new();
    private readonly Dictionary<int, DistanceField> kept = new();
    private readonly Stack<DistanceField> spare = new();
    private readonly DistanceField.Workspace workspace = new();
    private readonly Dictionary<int, int> requests = new();
    private readonly int? keptAside;
    private NavigationGrid? grid;
    private long uses;

    /// <summary>A planner that keeps aside as many fields as <see cref="KeptFieldBytes"/> holds, at least <see cref="MaxFields"/>.</summary>
    public PathPlanner()
    {
    }

    /// <summary>A planner that keeps aside <paramref name="fieldsKeptAside"/> fields beside those in use (0: none).</summary>
    internal PathPlanner(int fieldsKeptAside) => keptAside = Math.Max(0, fieldsKeptAside);

    /// <summary>Whether searches and routes asked for again are read back (see <see cref="SearchMemo"/>, <see cref="RouteMemo"/>); off, every one is planned afresh.</summary>
    internal bool Remembers { get; init; } = true;

    /// <summary>Routes read back, not planned again.</summary>
    internal long RoutesReused => routes.Reused;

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
            searches.Clear();
            routes.Clear();
            requests.Clear();
            fields.Clear();
            foreach (var field in kept.Values)
            {
                field.Forget();
                spare.Push(field);
            }
            kept.Clear();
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

        // The goal's field is asked for (and may be built) whether or not the route is kept: which goals have a field
        // and what planning costs are as if every route were planned.
        var goalField = FieldFor(grid, goal);
        var fromField = goalField != null && goalField.Reaches(start);
        var key = RouteMemo.KeyOf(from, to, snapDistance, fromField);
        if (Remembers && routes.TryGet(key, corners, out var keptStatus, out var keptCost))
        {
            Expanded += keptCost;
            return keptStatus;
        }
        var costBefore = Expanded;
        var status = FindCells(grid, start, goal, fromField ? goalField : null);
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
        if (Remembers)
            routes.Keep(key, corners, status, Expanded - costBefore);
        return status;
    }

    /// <summary>The cells from <paramref name="start"/> towards <paramref name="goal"/>: from the goal's distance field when it serves the start, else by a search.</summary>
    private PathStatus FindCells(NavigationGrid grid, int start, int goal, DistanceField? field)
    {
        if (field != null && field.TryRoute(start, cells))
        {
            Expanded += cells.Count;
            return PathStatus.Complete;
        }
        var status = searches.Find(grid, start, goal, cells, out var expanded, Remembers);
        Expanded += expanded;
        return status;
    }

    private DistanceField? FieldFor(NavigationGrid grid, int goal)
    {
        for (var i = 0; i < fields.Count; i++)
        {
            if (fields[i].Goal == goal)
            {
                // Kept in order of use, most recent last.
                var field = fields[i];
                fields.RemoveAt(i);
                fields.Add(field);
                field.LastUsed = ++uses;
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
        if (fields.Count == MaxFields)
            fields.RemoveAt(0);
        if (kept.TryGetValue(goal, out var fresh))
            Expanded += fresh.Settled;
        else
        {
            fresh = Unused(grid);
            Expanded += fresh.Build(grid, goal, workspace);
            kept.Add(goal, fresh);
        }
        fresh.LastUsed = ++uses;
        fields.Add(fresh);
        return fresh;
    }

    /// <summary>A field free to build: a new or spare one, or else the one kept aside that was used least lately.</summary>
    private DistanceField Unused(NavigationGrid grid)
    {
        // The fields in use were used later than any kept aside, so the one given up is never in use (the caller
        // has already let go of the one that makes room).
        var capacity = MaxFields + (keptAside ?? Math.Max(MaxFields, KeptFieldBytes / grid.CellCount - MaxFields));
        if (kept.Count < capacity)
            return spare.Count > 0 ? spare.Pop() : new DistanceField();
        DistanceField? oldest = null;
        foreach (var field in kept.Values)
        {
            if (oldest == null || field.LastUsed < oldest.LastUsed)
                oldest = field;
        }
        kept.Remove(oldest!.Goal);
        return oldest;
    }
}
