namespace Device.Java.Runtime;

/// <summary>
/// A simulated Java class: its name, the types it can be assigned to, its constructors, methods and fields.
/// Immutable once built (<see cref="JvmClassBuilder"/>), so any thread may call into it.
/// </summary>
internal sealed class JvmClass
{
    private readonly HashSet<string> supertypes;
    private readonly Dictionary<string, JvmMethod[]> methods;
    private readonly Dictionary<string, JvmField> fields;

    internal JvmClass(
        string name,
        HashSet<string> supertypes,
        JvmMethod[] constructors,
        Dictionary<string, JvmMethod[]> methods,
        Dictionary<string, JvmField> fields)
    {
        Name = name;
        this.supertypes = supertypes;
        Constructors = constructors;
        this.methods = methods;
        this.fields = fields;
    }

    public string Name { get; }

    public IReadOnlyList<JvmMethod> Constructors { get; }

    public IReadOnlyCollection<string> Supertypes => supertypes;

    internal IEnumerable<JvmMethod> AllMethods => methods.Values.SelectMany(m => m);

    internal IEnumerable<JvmField> AllFields => fields.Values;

    public bool IsSubtypeOf(string typeName) => typeName == Name || supertypes.Contains(typeName);

    public JvmField? FindField(string fieldName) => fields.GetValueOrDefault(fieldName);

    /// <summary>
    /// Picks the overload that takes these arguments and whose result can be read as <paramref name="resultType"/>
    /// (any result when null); throws java.lang.NoSuchMethodError naming the class, the method and what was asked otherwise.
    /// </summary>
    public JvmMethod ResolveMethod(string methodName, bool isStatic, object?[] args, Type? resultType)
    {
        var candidates = methods.GetValueOrDefault(methodName) ?? [];
        JvmMethod? argumentMatch = null;
        foreach (var method in candidates)
        {
            if (method.IsStatic != isStatic || !method.Accepts(args))
                continue;
            if (resultType is null || JavaMarshal.ResultFits(resultType, method.ReturnType))
                return method;
            argumentMatch ??= method;
        }
        throw NoSuchMethod(methodName, isStatic, args, argumentMatch, resultType is null ? "" : JavaMarshal.ResultName(resultType), candidates);
    }

    public JvmMethod ResolveConstructor(object?[] args)
    {
        foreach (var constructor in Constructors)
        {
            if (constructor.Accepts(args))
                return constructor;
        }
        throw NoSuchMethod(JavaNames.Constructor, false, args, null, "", Constructors);
    }

    private JavaException NoSuchMethod(string methodName, bool isStatic, object?[] args, JvmMethod? argumentMatch, string resultName, IReadOnlyList<JvmMethod> declared)
    {
        var asked = $"{(isStatic ? "static " : "")}{Name}.{methodName}({string.Join(", ", args.Select(JvmValues.TypeName))})";
        string message;
        if (argumentMatch is not null)
            message = $"{asked} returns {argumentMatch.ReturnType.Name}, which cannot be read as {resultName}";
        else if (declared.Count == 0)
            message = $"{asked}: {Name} has no method {methodName}";
        else
            message = $"{asked}: no overload takes these arguments; declared: {string.Join("; ", declared)}";
        return new JavaException(JavaException.NoSuchMethod, message);
    }
}
