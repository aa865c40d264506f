namespace Tavrin.Serialization.Json;

/// <summary>Writes the field under <see cref="Alias"/>; on reading, the alias fills the field when no field has that exact name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeToJsonAsAttribute(string alias) : Attribute
{
    public string Alias { get; } = alias;
}
