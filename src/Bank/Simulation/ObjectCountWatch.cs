namespace Bank.Simulation;

/// <summary>Follows the scene's object count over a run: the last count noted and the highest.</summary>
public sealed class ObjectCountWatch
{
    public int Last { get; private set; }

    public int Peak { get; private set; }

    /// <summary>Notes the count after a frame.</summary>
    public void Note(int count)
    {
        Last = count;
        if (count > Peak)
            Peak = count;
    }
}
