namespace Kestle;

/// <summary>
/// A* over the cells of a <see cref="NavigationGrid"/>: eight neighbours, diagonal steps only past two open sides
/// (no cutting of corners), distances in cells with the octile estimate.
/// </summary>
/// <remarks>
/// Working arrays are kept between searches and cleared by a generation stamp, so a search allocates nothing once
/// they have grown to the grid. When the goal cannot be reached the route ends at the reached cell nearest to it.
/// </remarks>
internal sealed class PathFinder
{
    private const float Diagonal = 1.41421356f;

    private static readonly int[] StepX = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] StepZ = [0, 0, 1, -1, 1, -1, 1, -1];

    private float[] cost = [];
    private int[] parent = [];
    private int[] seen = [];
    private int[] closed = [];
    private int generation;
    private int[] heap = new int[256];
    private float[] heapKey = new float[256];
    private int heapCount;

    /// <summary>Cells taken from the open list by the last search.</summary>
    public int Expanded { get; private set; }

    /// <summary>
    /// Fills <paramref name="cells"/> with the cheapest route of cell indices from <paramref name="start"/> to
    /// <paramref name="goal"/>, both included; both must be walkable.
    /// </summary>
    public PathStatus FindPath(NavigationGrid grid, int start, int goal, List<int> cells)
    {
        cells.Clear();
        Prepare(grid.CellCount);
        Expanded = 0;
        heapCount = 0;
        var goalX = grid.CellX(goal);
        var goalZ = grid.CellZ(goal);

        Visit(start, 0f, -1);
        Push(start, Estimate(grid, start, goalX, goalZ));
        var nearest = start;
        var nearestEstimate = Estimate(grid, start, goalX, goalZ);
        while (heapCount > 0)
        {
            var current = Pop();
            if (closed[current] == generation)
                continue;
            closed[current] = generation;
            Expanded++;
            if (current == goal)
            {
                nearest = goal;
                break;
            }
            var estimate = Estimate(grid, current, goalX, goalZ);
            if (estimate < nearestEstimate)
            {
                nearest = current;
                nearestEstimate = estimate;
            }
            var x = grid.CellX(current);
            var z = grid.CellZ(current);
            for (var d = 0; d < 8; d++)
            {
                var nx = x + StepX[d];
                var nz = z + StepZ[d];
                if (!grid.IsWalkable(nx, nz))
                    continue;
                var diagonal = d >= 4;
                if (diagonal && (!grid.IsWalkable(nx, z) || !grid.IsWalkable(x, nz)))
                    continue;
                var next = grid.Index(nx, nz);
                if (closed[next] == generation)
                    continue;
                var nextCost = cost[current] + (diagonal ? Diagonal : 1f);
                if (seen[next] == generation && nextCost >= cost[next])
                    continue;
                Visit(next, nextCost, current);
                Push(next, nextCost + Estimate(grid, next, goalX, goalZ));
            }
        }

        for (var cell = nearest; cell >= 0; cell = parent[cell])
            cells.Add(cell);
        cells.Reverse();
        return nearest == goal ? PathStatus.Complete : PathStatus.Partial;
    }

    private static float Estimate(NavigationGrid grid, int cell, int goalX, int goalZ)
    {
        var dx = Math.Abs(grid.CellX(cell) - goalX);
        var dz = Math.Abs(grid.CellZ(cell) - goalZ);
        return dx + dz + (Diagonal - 2f) * Math.Min(dx, dz);
    }

    private void Prepare(int cellCount)
    {
        if (cost.Length < cellCount)
        {
            cost = new float[cellCount];
            parent = new int[cellCount];
            seen = new int[cellCount];
            closed = new int[cellCount];
            generation = 0;
        }
        if (++generation == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            generation = 1;
        }
    }

    private void Visit(int cell, float costSoFar, int from)
    {
        cost[cell] = costSoFar;
        parent[cell] = from;
        seen[cell] = generation;
    }

    private void Push(int cell, float key)
    {
        if (heapCount == heap.Length)
        {
            Array.Resize(ref heap, heapCount * 2);
            Array.Resize(ref heapKey, heapCount * 2);
        }
        var i = heapCount++;
        while (i > 0)
        {
            var up = (i - 1) / 2;
            if (heapKey[up] <= key)
                break;
            heap[i] = heap[up];
            heapKey[i] = heapKey[up];
            i = up;
        }
        heap[i] = cell;
        heapKey[i] = key;
    }

    private int Pop()
    {
        var top = heap[0];
        var lastCell = heap[--heapCount];
        var lastKey = heapKey[heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= heapCount)
                break;
            if (child + 1 < heapCount && heapKey[child + 1] < heapKey[child])
                child++;
            if (heapKey[child] >= lastKey)
                break;
            heap[i] = heap[child];
            heapKey[i] = heapKey[child];
            i = child;
        }
        heap[i] = lastCell;
        heapKey[i] = lastKey;
        return top;
    }
}
