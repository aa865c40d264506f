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
    /// Picks the overload that takes these arguments and whose result fits <paramref name="resultFits"/>;
    /// throws java.lang.NoSuchMethodError naming the class, the method and what was asked otherwise.
    /// </summary>
    public JvmMethod ResolveMethod(string methodName, bool isStatic, object?[] args, Func<JavaType, bool> resultFits, string resultName)
    {
        var candidates = methods.GetValueOrDefault(methodName) ?? [];
        return Resolve(candidates.Where(m => m.IsStatic == isStatic), methodName, isStatic, args, resultFits, resultName, candidates);
    }

    public JvmMethod ResolveConstructor(object?[] args) =>
        Resolve(Constructors, JavaNames.Constructor, false, args, _ => true, "", Constructors);

    private JvmMethod Resolve(
        IEnumerable<JvmMethod> eligible,
        string methodName,
        bool isStatic,
        object?[] args,
        Func<JavaType, bool> resultFits,
        string resultName,
        IReadOnlyList<JvmMethod> declared)
    {
        JvmMethod? argumentMatch = null;
        foreach (var method in eligible)
        {
            if (!method.Accepts(args))
                continue;
            if (resultFits(method.ReturnType))
                return method;
            argumentMatch ??= method;
        }

        var asked = $"{(isStatic ? "static " : "")}{Name}.{methodName}({string.Join(", ", args.Select(JvmValues.TypeName))})";
        string message;
        if (argumentMatch is not null)
            message = $"{asked} returns {argumentMatch.ReturnType.Name}, which cannot be read as {resultName}";
        else if (declared.Count == 0)
            message = $"{asked}: {Name} has no method {methodName}";
        else
            message = $"{asked}: no overload takes these arguments; declared: {string.Join("; ", declared)}";
        throw new JavaException(JavaException.NoSuchMethod, message);
    }
}
