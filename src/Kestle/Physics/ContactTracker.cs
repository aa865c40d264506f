namespace Kestle;

/// <summary>
/// Turns each step's sorted list of touching pairs into enter, stay and exit sets by comparing it with the last one.
/// </summary>
internal sealed class ContactTracker
{
    private readonly List<ulong> touching = new();

    /// <summary>The pairs touching after the last <see cref="Update"/>, sorted.</summary>
    public IReadOnlyList<ulong> Touching => touching;

    /// <summary>Changes whenever a pair starts or ends touching.</summary>
    public int Version { get; private set; }

    public bool IsTouching(ulong key) => touching.BinarySearch(key) >= 0;

    /// <summary>
    /// Compares <paramref name="current"/> (sorted) with the pairs of the last step: new pairs go to
    /// <paramref name="entered"/>, kept ones to <paramref name="stayed"/>, lost ones to <paramref name="exited"/>.
    /// </summary>
    public void Update(List<ulong> current, List<ulong> entered, List<ulong> stayed, List<ulong> exited)
    {
        int enteredBefore = entered.Count, exitedBefore = exited.Count;
        int i = 0, j = 0;
        while (i < touching.Count || j < current.Count)
        {
            if (j == current.Count || (i < touching.Count && touching[i] < current[j]))
                exited.Add(touching[i++]);
            else if (i == touching.Count || current[j] < touching[i])
                entered.Add(current[j++]);
            else
            {
                stayed.Add(current[j]);
                i++;
                j++;
            }
        }
        if (entered.Count != enteredBefore || exited.Count != exitedBefore)
            Version++;
        touching.Clear();
        touching.AddRange(current);
    }

    /// <summary>Ends every pair of <paramref name="proxy"/> at once, adding them to <paramref name="exited"/>.</summary>
    public void RemoveProxy(int proxy, List<ulong> exited)
    {
        var kept = 0;
        for (var i = 0; i < touching.Count; i++)
        {
            var key = touching[i];
            if (BroadPhase.First(key) == proxy || BroadPhase.Second(key) == proxy)
                exited.Add(key);
            else
                touching[kept++] = key;
        }
        if (kept != touching.Count)
            Version++;
        touching.RemoveRange(kept, touching.Count - kept);
    }

    public void Clear()
    {
        touching.Clear();
        Version++;
    }
}
