namespace Kestle;

/// <summary>
/// The cheapest way from every cell of a grid to one goal cell, found once by a search outwards from the goal over the
/// same steps as <see cref="PathFinder"/> (the steps are the same both ways): a route to the goal is then read by
/// following each cell's next cell, with no search.
/// </summary>
internal sealed class DistanceField
{
    private float[] cost = [];
    private int[] next = [];
    private readonly CellHeap heap = new();

    public NavigationGrid? Grid { get; private set; }

    public int Goal { get; private set; } = -1;

    /// <summary>Works the field out for <paramref name="goal"/> on <paramref name="grid"/>; gives the cells it visited.</summary>
    public int Build(NavigationGrid grid, int goal)
    {
        var count = grid.CellCount;
        if (cost.Length < count)
        {
            cost = new float[count];
            next = new int[count];
        }
        Array.Fill(cost, float.PositiveInfinity, 0, count);
        Grid = grid;
        Goal = goal;
        heap.Clear();
        cost[goal] = 0f;
        next[goal] = -1;
        heap.Push(goal, 0f);
        var settled = 0;
        var steps = PathFinder.StepX.Length;
        while (heap.Count > 0)
        {
            var current = heap.Pop(out var key);
            settled++;
            // A cell pushed again at a lower cost is popped once more at its old one: its neighbours were already
            // offered the lower cost, so the old entry changes nothing and is passed over (but still counted).
            if (key > cost[current])
                continue;
            var x = grid.CellX(current);
            var z = grid.CellZ(current);
            var here = cost[current];
            for (var d = 0; d < steps; d++)
            {
                var nx = x + PathFinder.StepX[d];
                var nz = z + PathFinder.StepZ[d];
                if (!grid.IsWalkable(nx, nz))
                    continue;
                var diagonal = d >= 4;
                if (diagonal && (!grid.IsWalkable(nx, z) || !grid.IsWalkable(x, nz)))
                    continue;
                var neighbour = grid.Index(nx, nz);
                var through = here + (diagonal ? PathFinder.Diagonal : 1f);
                if (through >= cost[neighbour])
                    continue;
                cost[neighbour] = through;
                next[neighbour] = current;
                heap.Push(neighbour, through);
            }
        }
        return settled;
    }

    /// <summary>Drops the field: it belongs to no grid until built again.</summary>
    public void Forget()
    {
        Grid = null;
        Goal = -1;
    }

    /// <summary>Fills <paramref name="cells"/> with the route from <paramref name="start"/> to the goal, both included; false when the goal cannot be reached from it.</summary>
    public bool TryRoute(int start, List<int> cells)
    {
        cells.Clear();
        if (float.IsPositiveInfinity(cost[start]))
            return false;
        for (var cell = start; cell >= 0; cell = next[cell])
            cells.Add(cell);
        return true;
    }
}
