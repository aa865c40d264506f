using Brannoc;
using Kestle;

namespace Bank.Simulation;

/// <summary>
/// The members of a class-wide set in scene order (depth first, siblings in order, as the hierarchy lists them), so
/// that a choice between equals falls the same way whatever order the members joined in. The order is worked out
/// again only when the members change.
/// </summary>
public sealed class SceneOrderedView<T>(HashSet<T> set) where T : Component
{
    private static readonly Comparison<T> InSceneOrder = static (a, b) => SceneOrder.Compare(a.Transform, b.Transform);

    private readonly List<T> ordered = [];
    private readonly ClassWideSet<T>? counted = set as ClassWideSet<T>;
    private int versionSeen = -1;

    /// <summary>Counts the times <see cref="Members"/> found the members changed: a reader of the list may keep what it drew from it while this stays.</summary>
    public int Changes { get; private set; }

    /// <summary>The members now, in scene order; the list is the view's own.</summary>
    public IReadOnlyList<T> Members()
    {
        if (!IsCurrent())
        {
            Changes++;
            ordered.Clear();
            foreach (var member in set)
                ordered.Add(member);
            ordered.Sort(InSceneOrder);
            if (counted is not null)
                versionSeen = counted.Version;
        }
        return ordered;
    }

    private bool IsCurrent()
    {
        if (ordered.Count != set.Count)
            return false;
        // A class-wide set counts its changes: the same count of changes means the same members.
        if (counted is not null)
            return counted.Version == versionSeen;
        for (var i = 0; i < ordered.Count; i++)
        {
            if (!set.Contains(ordered[i]))
                return false;
        }
        return true;
    }
}
