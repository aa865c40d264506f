namespace Tavrin.Serialization.Json;

/// <summary>The object's concrete type is written into it as "core_InstanceType".</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class EncodeInstanceTypeToJsonAttribute : Attribute
{
}
