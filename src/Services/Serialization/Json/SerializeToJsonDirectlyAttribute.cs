namespace Tavrin.Serialization.Json;

/// <summary>An enumerable class written as an object of its fields instead of an array.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class SerializeToJsonDirectlyAttribute : Attribute
{
}
