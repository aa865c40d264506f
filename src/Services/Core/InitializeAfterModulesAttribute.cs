namespace Tavrin;

/// <summary>The older form of InitializeAfterServicesAttribute, read only when that is absent.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InitializeAfterModulesAttribute : ServiceTypeListAttribute
{
    public InitializeAfterModulesAttribute(params Type[] types)
        : base(types)
    {
    }

    public InitializeAfterModulesAttribute(string[] typeNames)
        : base(typeNames)
    {
    }

    public IReadOnlyList<string> ModulesTypeNames => TypeNames;
}
