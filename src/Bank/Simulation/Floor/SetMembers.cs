using Brannoc;

namespace Bank.Simulation;

/// <summary>
/// The members of a class-wide set as a list, in the order the set gives them, copied again only when the set has
/// changed since (its <see cref="ClassWideSet{T}.Version"/>): a walk every frame costs no set enumerator, and a choice
/// between equals falls as it would over the set itself.
/// </summary>
public static class SetMembers<T>
{
    private static readonly List<T> Members = [];
    private static ClassWideSet<T>? copiedFrom;
    private static int versionCopied;

    /// <summary>The members of <paramref name="set"/> now; the list is shared by every reader of T's set and read only.</summary>
    public static List<T> Of(ClassWideSet<T> set)
    {
        if (!ReferenceEquals(set, copiedFrom) || set.Version != versionCopied || set.Count != Members.Count)
        {
            Members.Clear();
            foreach (var member in set)
                Members.Add(member);
            copiedFrom = set;
            versionCopied = set.Version;
        }
        return Members;
    }
}
