namespace Brannoc;

/// <summary>
/// Every <see cref="ClassWideSet{T}"/> of the program, so that a new scene can start with all of them empty
/// (<see cref="Bootstrap"/> clears them when the scene is created). Main thread only.
/// </summary>
public static class ClassWideSets
{
    private static readonly List<IClassWideSet> sets = [];

    /// <summary>Empties every class-wide set.</summary>
    public static void ClearAll()
    {
        for (var i = 0; i < sets.Count; i++)
            sets[i].Clear();
    }

    internal static void Register(IClassWideSet set) => sets.Add(set);
}
