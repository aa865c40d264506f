namespace Tavrin.Serialization.Json;

/// <summary>Marks a field as generic configuration data; its concrete type is written with it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class GenericObjectAttribute : Attribute
{
}
