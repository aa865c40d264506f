namespace Tavrin.Serialization.Json;

/// <summary>Writes and reads a non-public field, or a public one marked non-serialized.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeToJsonAttribute : Attribute
{
}
