namespace Tavrin;

/// <summary>Services that must exist exactly once for this service to start; an empty list differs from none.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RequiredServicesAttribute : ServiceTypeListAttribute
{
    public RequiredServicesAttribute(params Type[] types)
        : base(types)
    {
    }

    public RequiredServicesAttribute(string[] typeNames)
        : base(typeNames)
    {
    }

    public IReadOnlyList<string> RequiredServicesTypeNames => TypeNames;
}
