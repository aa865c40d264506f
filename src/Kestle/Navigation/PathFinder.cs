using System.Runtime.CompilerServices;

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
    internal const float Diagonal = 1.41421356f;

    internal static readonly int[] StepX = [1, -1, 0, 0, 1, 1, -1, -1];
    internal static readonly int[] StepZ = [0, 0, 1, -1, 1, -1, 1, -1];

    private float[] cost = [];
    private int[] parent = [];
    private int[] seen = [];
    private int[] closed = [];
    private int generation;
    private readonly CellHeap heap = new();

    /// <summary>Cells taken from the open list by the last search.</summary>
    public int Expanded { get; private set; }

    /// <summary>
    /// Fills <paramref name="cells"/> with the cheapest route of cell indices from <paramref name="start"/> to
    /// <paramref name="goal"/>, both included; both must be walkable.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public PathStatus FindPath(NavigationGrid grid, int start, int goal, List<int> cells)
    {
        cells.Clear();
        Prepare(grid.CellCount);
        Expanded = 0;
        heap.Clear();
        var goalX = grid.CellX(goal);
        var goalZ = grid.CellZ(goal);

        Visit(start, 0f, -1);
        heap.Push(start, Estimate(grid, start, goalX, goalZ));
        var nearest = start;
        var nearestEstimate = Estimate(grid, start, goalX, goalZ);
        while (heap.Count > 0)
        {
            var current = heap.Pop();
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
            var open = grid.Steps(current);
            for (var d = 0; d < 8; d++)
            {
                if ((open & (1 << d)) == 0)
                    continue;
                var diagonal = d >= 4;
                var next = current + grid.StepOffset(d);
                if (closed[next] == generation)
                    continue;
                var nextCost = cost[current] + (diagonal ? Diagonal : 1f);
                if (seen[next] == generation && nextCost >= cost[next])
                    continue;
                Visit(next, nextCost, current);
                heap.Push(next, nextCost + Estimate(grid, next, goalX, goalZ));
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
}
