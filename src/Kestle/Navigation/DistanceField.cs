using System.Runtime.CompilerServices;

namespace Kestle;

/// <summary>
/// The cheapest way from every cell of a grid to one goal cell, found once by a search outwards from the goal over the
/// same steps as <see cref="PathFinder"/> (the steps are the same both ways): a route to the goal is then read by
/// following each cell's next cell, with no search.
/// </summary>
/// <remarks>
/// Each cell keeps only the step it was reached by (a byte), so many fields fit beside one another; the costs live in
/// a <see cref="Workspace"/> that all fields of a planner share while they are built.
/// </remarks>
internal sealed class DistanceField
{
    private const byte AtGoal = 8;
    private const byte Unreached = byte.MaxValue;

    private byte[] reachedBy = [];

    public NavigationGrid? Grid { get; private set; }

    public int Goal { get; private set; } = -1;

    /// <summary>Cells the build visited: what building it again would cost.</summary>
    public int Settled { get; private set; }

    /// <summary>When the planner last used the field (its own count).</summary>
    public long LastUsed { get; set; }

    /// <summary>Works the field out for <paramref name="goal"/> on <paramref name="grid"/>; gives the cells it visited.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Build(NavigationGrid grid, int goal, Workspace workspace)
    {
        var count = grid.CellCount;
        if (reachedBy.Length < count)
            reachedBy = new byte[count];
        var cost = workspace.Costs(count);
        var heap = workspace.Heap;
        Array.Fill(cost, float.PositiveInfinity, 0, count);
        Array.Fill(reachedBy, Unreached, 0, count);
        Grid = grid;
        Goal = goal;
        heap.Clear();
        cost[goal] = 0f;
        reachedBy[goal] = AtGoal;
        heap.Push(goal, 0f);
        var settled = 0;
        while (heap.Count > 0)
        {
            var current = heap.Pop(out var key);
            settled++;
            // A cell pushed again at a lower cost is popped once more at its old one: its neighbours were already
            // offered the lower cost, so the old entry changes nothing and is passed over (but still counted).
            if (key > cost[current])
                continue;
            var here = cost[current];
            var open = grid.Steps(current);
            for (var d = 0; d < 8; d++)
            {
                if ((open & (1 << d)) == 0)
                    continue;
                var neighbour = current + grid.StepOffset(d);
                var through = here + (d >= 4 ? PathFinder.Diagonal : 1f);
                if (through >= cost[neighbour])
                    continue;
                cost[neighbour] = through;
                reachedBy[neighbour] = (byte)d;
                heap.Push(neighbour, through);
            }
        }
        Settled = settled;
        return settled;
    }

    /// <summary>Drops the field: it belongs to no grid until built again.</summary>
    public void Forget()
    {
        Grid = null;
        Goal = -1;
    }

    /// <summary>True when the goal can be reached from <paramref name="start"/>.</summary>
    public bool Reaches(int start) => reachedBy[start] != Unreached;

    /// <summary>Fills <paramref name="cells"/> with the route from <paramref name="start"/> to the goal, both included; false when the goal cannot be reached from it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryRoute(int start, List<int> cells)
    {
        cells.Clear();
        if (reachedBy[start] == Unreached)
            return false;
        var cell = start;
        cells.Add(cell);
        while (reachedBy[cell] != AtGoal)
        {
            // Reached by a step from the next cell: step back.
            cell -= Grid!.StepOffset(reachedBy[cell]);
            cells.Add(cell);
        }
        return true;
    }

    /// <summary>The costs and the heap of a build, shared by the fields built one after another.</summary>
    internal sealed class Workspace
    {
        private float[] cost = [];

        public CellHeap Heap { get; } = new();

        public float[] Costs(int count)
        {
            if (cost.Length < count)
                cost = new float[count];
            return cost;
        }
    }
}
