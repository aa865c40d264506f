namespace Tavrin;

/// <summary>The older form of RequiredServicesAttribute, read only when that is absent.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RequiredModulesAttribute : ServiceTypeListAttribute
{
    public RequiredModulesAttribute(params Type[] types)
        : base(types)
    {
    }

    public RequiredModulesAttribute(string[] typeNames)
        : base(typeNames)
    {
    }

    public IReadOnlyList<string> ModulesTypeNames => TypeNames;
}
