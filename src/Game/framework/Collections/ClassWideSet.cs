namespace Brannoc;

/// <summary>
/// A static set of the live instances of a component class (joined when enabled, left when disabled), emptied
/// whenever a scene is created so that no instance of an earlier scene survives in it.
/// </summary>
/// <remarks>Declare it as a static read-only field: <c>public static readonly ClassWideSet&lt;StackComponent&gt; Hashset = new();</c>.</remarks>
public sealed class ClassWideSet<T> : HashSet<T>, IClassWideSet
{
    public ClassWideSet() => ClassWideSets.Register(this);
}
