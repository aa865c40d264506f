namespace Brannoc;

/// <summary>
/// A static set of the live instances of a component class (joined when enabled, left when disabled), emptied
/// whenever a scene is created so that no instance of an earlier scene survives in it.
/// </summary>
/// <remarks>Declare it as a static read-only field: <c>public static readonly ClassWideSet&lt;StackComponent&gt; Hashset = new();</c>.</remarks>
public sealed class ClassWideSet<T> : HashSet<T>, IClassWideSet
{
    public ClassWideSet() => ClassWideSets.Register(this);

    /// <summary>Counts the changes made through this class, so a reader can tell cheaply that the members are as it last saw them.</summary>
    public int Version { get; private set; }

    private readonly List<T> members = [];
    private int membersVersion = -1;

    /// <summary>
    /// The members in the order the set enumerates them, as a list kept until the set changes: a per-frame walk reads
    /// it without the set's enumerator. Walk it only while the set stays as it is.
    /// </summary>
    public List<T> Members
    {
        get
        {
            if (membersVersion != Version)
            {
                members.Clear();
                foreach (var member in this)
                    members.Add(member);
                membersVersion = Version;
            }
            return members;
        }
    }

    public new bool Add(T item)
    {
        if (!base.Add(item))
            return false;
        Version++;
        return true;
    }

    public new bool Remove(T item)
    {
        if (!base.Remove(item))
            return false;
        Version++;
        return true;
    }

    public new void Clear()
    {
        base.Clear();
        Version++;
    }
}
