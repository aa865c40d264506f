/*
 * Holds a service class's start-order dependencies as type names, which the base class's Resolve
 * turns into types.
 */
namespace Tavrin;

/// <summary>Services that must start before this one when present.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InitializeAfterServicesAttribute : ServiceTypeListAttribute
{
    public InitializeAfterServicesAttribute(params Type[] types)
        : base(types)
    {
    }

    /// <summary>
    /// A name matching no class is accepted here and gives a null type in Resolve.
    /// </summary>
    public InitializeAfterServicesAttribute(string[] typeNames)
        : base(typeNames)
    {
    }

    public IReadOnlyList<string> ServicesTypeNames => TypeNames;
}
