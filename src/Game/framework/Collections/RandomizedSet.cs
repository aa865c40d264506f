/// <summary>
/// A set of ints that inserts, removes and picks a uniformly random member in constant time. Picks draw from the run's
/// seeded <see cref="Kestle.GameRandom"/>, so a seeded run picks the same members.
/// </summary>
public class RandomizedSet
{
    private readonly List<int> members = [];
    private readonly Dictionary<int, int> indexes = [];
    public int Count => members.Count;

    /// <summary>True when <paramref name="value"/> was not a member and now is.</summary>
    public bool Insert(int value)
    {
        if (!indexes.TryAdd(value, members.Count))
            return false;
        members.Add(value);
        return true;
    }

    /// <summary>True when <paramref name="value"/> was a member and now is not.</summary>
    public bool Remove(int value)
    {
        if (!indexes.Remove(value, out var index))
            return false;
        var last = members[^1];
        members.RemoveAt(members.Count - 1);
        if (index < members.Count)
        {
            members[index] = last;
            indexes[last] = index;
        }
        return true;
    }

    /// <summary>A uniformly chosen member.</summary>
    /// <exception cref="InvalidOperationException">The set is empty.</exception>
    public int GetRandom() =>
        members.Count > 0 ? members[Kestle.GameRandom.Range(0, members.Count)] : throw new InvalidOperationException("The set is empty.");
}
