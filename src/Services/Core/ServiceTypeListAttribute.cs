using Tavrin.Utilities;

namespace Tavrin;

/// <summary>A list of services declared on a service class, given as types or as full type names.</summary>
public abstract class ServiceTypeListAttribute : Attribute
{
    private readonly Type[]? types;

    protected ServiceTypeListAttribute(Type[] types)
    {
        this.types = types ?? Array.Empty<Type>();
        TypeNames = Array.ConvertAll(this.types, t => t.FullName ?? t.Name);
    }

    protected ServiceTypeListAttribute(string[] typeNames) => TypeNames = typeNames ?? Array.Empty<string>();

    /// <summary>The full names of the listed services.</summary>
    public IReadOnlyList<string> TypeNames { get; }

    /// <summary>The listed services as types (former names honoured); a name that matches no class gives null.</summary>
    public IReadOnlyList<(string Name, Type? Type)> Resolve()
    {
        var result = new (string, Type?)[TypeNames.Count];
        for (var i = 0; i < result.Length; i++)
            result[i] = (TypeNames[i], types is not null ? types[i] : ReflectionUtility.GetTypeIncludingFormerNames(TypeNames[i]));
        return result;
    }
}
