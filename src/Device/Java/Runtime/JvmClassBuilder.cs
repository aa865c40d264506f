/*
 * Collects the signatures and C# bodies of one simulated Java class and turns them into a
 * JvmClass. Each declaring call stores a JvmMethod or JvmField and returns the same builder, so
 * calls chain. Build comes last, because it adds the java.lang.Object methods the class did not
 * declare and copies what was collected. The bodies are delegates that run later, when the Java
 * method is called, not while the class is being declared.
 */
namespace Device.Java.Runtime;

/// <summary>Declares a simulated Java class method by method, with Java signatures.</summary>
internal sealed class JvmClassBuilder
{
    private readonly string name;
    private readonly HashSet<string> supertypes = [JavaNames.Object];
    private readonly List<JvmMethod> constructors = [];
    private readonly Dictionary<string, List<JvmMethod>> methods = [];
    private readonly Dictionary<string, JvmField> fields = [];
    private JvmClass? built;

    public JvmClassBuilder(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        this.name = name;
    }

    public JvmClassBuilder Implements(params string[] typeNames)
    {
        supertypes.UnionWith(typeNames);
        return this;
    }

    public JvmClassBuilder Constructor(JavaType[] parameters, Func<JvmCall, object> create)
    {
        // Constructors stay out of the method table, so the name checks in Build do not see them.
        // The return type is the class itself.
        constructors.Add(new JvmMethod(JavaNames.Constructor, false, JavaType.Reference(name), parameters, create));
        return this;
    }

    public JvmClassBuilder Static(string methodName, JavaType returns, JavaType[] parameters, Func<JvmCall, object?> body) =>
        Add(new JvmMethod(methodName, true, returns, parameters, body));

    public JvmClassBuilder StaticVoid(string methodName, JavaType[] parameters, Action<JvmCall> body) =>
        Add(new JvmMethod(methodName, true, JavaType.Void, parameters, call => { body(call); return null; }));

    public JvmClassBuilder Method(string methodName, JavaType returns, JavaType[] parameters, Func<JvmCall, object?> body) =>
        Add(new JvmMethod(methodName, false, returns, parameters, body));

    public JvmClassBuilder Void(string methodName, JavaType[] parameters, Action<JvmCall> body) =>
        Add(new JvmMethod(methodName, false, JavaType.Void, parameters, call => { body(call); return null; }));

    /// <summary>
    /// The plugin-singleton shape: static getInstance() answers one instance of this class, made on first call, and
    /// setKestleProxyListener(listener) on it keeps the listener in <paramref name="listener"/>.
    /// </summary>
    public JvmClassBuilder Singleton(string listenerInterface, ListenerSlot listener)
    {
        // The factory runs on the first getInstance call, not here, because built is null until
        // Build assigns it. ExecutionAndPublication lets one thread make the object while others
        // wait, so concurrent first calls get the same instance.
        var instance = new Lazy<JvmObject>(() => new JvmObject(built!), LazyThreadSafetyMode.ExecutionAndPublication);
        Static("getInstance", JavaType.Reference(name), [], _ => instance.Value);
        return Void("setKestleProxyListener", [JavaType.Reference(listenerInterface)], call => listener.Set(call.GetProxy(0)));
    }

    public JvmClassBuilder Field(string fieldName, JavaType type)
    {
        // Static and instance fields share one name table, and Add throws on a second field of the
        // same name. The null reader is what makes IsStatic false.
        fields.Add(fieldName, new JvmField(fieldName, type, null));
        return this;
    }

    public JvmClassBuilder StaticField(string fieldName, JavaType type, Func<object?> read)
    {
        fields.Add(fieldName, new JvmField(fieldName, type, read));
        return this;
    }

    public JvmClass Build()
    {
        // Every class is a java.lang.Object.
        if (!methods.ContainsKey("toString"))
            Method("toString", JavaType.String, [], call => name + "@" + Identity(call.Self).ToString("x", System.Globalization.CultureInfo.InvariantCulture));
        // The check is by name alone, so declaring any overload of hashCode keeps this default
        // out.
        if (!methods.ContainsKey("hashCode"))
            Method("hashCode", JavaType.Int, [], call => Identity(call.Self));
        if (!methods.ContainsKey("equals"))
            Method("equals", JavaType.Boolean, [JavaType.Object], call => ReferenceEquals(call.Self, call.Args[0]));

        // The class is kept in built as well as returned, so that the factory in Singleton can
        // reach it. Methods added to the builder afterwards do not appear in this class.
        return built = new JvmClass(
            name,
            supertypes,
            [.. constructors],
            methods.ToDictionary(p => p.Key, p => p.Value.ToArray()),
            new Dictionary<string, JvmField>(fields));
    }

    private static int Identity(object? self) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(self);

    private JvmClassBuilder Add(JvmMethod method)
    {
        // Overloads of one name gather in a list in the order they were declared.
        if (!methods.TryGetValue(method.Name, out var overloads))
            methods.Add(method.Name, overloads = []);
        overloads.Add(method);
        return this;
    }
}
