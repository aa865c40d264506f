namespace Tavrin;

/// <summary>Marks the interface by which a service without a role is identified (and found in <see cref="Core"/>).</summary>
[AttributeUsage(AttributeTargets.Interface, Inherited = false)]
public sealed class ServiceIdentifyingTypeAttribute : Attribute
{
}
