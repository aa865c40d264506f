namespace Tavrin.Serialization.Json;

/// <summary>Numbers, booleans and characters are written between quotes; enumeration values by member name.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Enum)]
public sealed class SerializeToJsonAsStringAttribute : Attribute
{
}
