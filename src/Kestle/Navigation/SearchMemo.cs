namespace Kestle;

/// <summary>
/// The searches of one grid kept by their start and goal cells: a search depends on nothing else, so one asked for
/// again gives the cells and the cost it gave before (a queue's clients sent again from where they stand, a bot
/// planning from the same cell). Cleared with the grid; the oldest make room once <see cref="Capacity"/> are kept. The
/// room for all of them is made at the first search kept, so keeping one later allocates nothing (but for a long one).
/// </summary>
internal sealed class SearchMemo
{
    /// <summary>Searches kept at once.</summary>
    public const int Capacity = 512;

    /// <summary>Cells a kept search has room for before its list grows.</summary>
    private const int CellsPerSearch = 256;

    private readonly PathFinder finder = new();
    private readonly KeptEntries<(int Start, int Goal), Search> kept = new(Capacity);
    private NavigationGrid? grid;

    /// <summary>Searches answered from what was kept.</summary>
    public long Reused { get; private set; }

    /// <summary>Fills <paramref name="cells"/> as <see cref="PathFinder.FindPath"/> does, with the cells the search expanded.</summary>
    public PathStatus Find(NavigationGrid grid, int start, int goal, List<int> cells, out int expanded, bool remember = true)
    {
        if (!remember)
        {
            var found = finder.FindPath(grid, start, goal, cells);
            expanded = finder.Expanded;
            return found;
        }
        if (!ReferenceEquals(grid, this.grid))
        {
            Clear();
            this.grid = grid;
        }
        if (kept.TryGet((start, goal), out var search))
        {
            Reused++;
            cells.Clear();
            cells.AddRange(search.Cells);
            expanded = search.Expanded;
            return search.Status;
        }
        var status = finder.FindPath(grid, start, goal, cells);
        expanded = finder.Expanded;
        search = kept.Add((start, goal));
        search.Cells.Clear();
        search.Cells.AddRange(cells);
        search.Expanded = expanded;
        search.Status = status;
        return status;
    }

    public void Clear()
    {
        kept.Clear();
        grid = null;
    }

    private sealed class Search
    {
        public List<int> Cells { get; } = new(CellsPerSearch);

        public int Expanded { get; set; }

        public PathStatus Status { get; set; }
    }
}
