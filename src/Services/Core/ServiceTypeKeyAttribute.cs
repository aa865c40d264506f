namespace Tavrin;

/// <summary>
/// Marks a role interface: the text at <see cref="TypeKey"/> in the configuration names the implementation class,
/// <see cref="DefaultType"/> the class used when the configuration names none.
/// </summary>
[AttributeUsage(AttributeTargets.Interface, Inherited = false)]
public sealed class ServiceTypeKeyAttribute(string typeKey, string defaultType) : Attribute
{
    public string TypeKey { get; } = typeKey;

    public string DefaultType { get; } = defaultType;
}
