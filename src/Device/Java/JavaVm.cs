/*
 * Keeps one simulated VM's classes by name and runs calls on them. The constructor defines the
 * built-in classes and then publishes the VM as the current one. Invoke and Construct share one
 * path: check that the VM is running, convert the C# arguments, pick an overload, consult Faults,
 * then run the chosen body with a JvmCall. ReadField makes the same running check but reads the
 * value directly, without consulting Faults. Dispose sets a flag that these entry points and
 * FindClass test first.
 */
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Device.Java.Runtime;

namespace Device.Java;

/// <summary>
/// The phone's simulated Java VM: the classes it knows by name, the bridge handles open on it, and the faults a
/// test injects into its calls. The newest VM is <see cref="Current"/>, which <see cref="JavaClass"/> and
/// <see cref="JavaObject"/> use when made by name, as JNI code reaches the one VM of its process.
/// </summary>
public sealed class JavaVm : IDisposable
{
    private static volatile JavaVm? current;

    private readonly ConcurrentDictionary<string, JvmClass> classes = new(StringComparer.Ordinal);
    /// <summary>
    /// Classes made on demand for arrays and proxies, built from a name alone. They are kept out of
    /// the main table, so HasClass and FindClass do not see them.
    /// </summary>
    private readonly ConcurrentDictionary<string, JvmClass> arrayClasses = new(StringComparer.Ordinal);
    /// <summary>
    /// Gives each listener one Java object for as long as the listener lives, so passing the same
    /// proxy twice yields the same object. Keys are weak and compared by reference, so an entry
    /// does not keep its proxy alive.
    /// </summary>
    private readonly ConditionalWeakTable<JavaProxy, JvmProxyObject> proxyObjects = [];
    private volatile bool shutDown;

    public JavaVm()
    {
        JavaLangClasses.Define(this);
        JavaUtilClasses.Define(this);
        AndroidBundleClass.Define(this);
        // Published last, so a thread that reads Current finds the built-in classes already
        // defined. An earlier VM is replaced here but not shut down.
        current = this;
    }

    /// <summary>The VM of the running phone; null before one starts and after it shuts down.</summary>
    public static JavaVm? Current => current;

    public JavaHandleTable Handles { get; } = new();

    public JavaFaults Faults { get; } = new();

    public bool IsShutDown => shutDown;

    public bool HasClass(string className) => classes.ContainsKey(className);

    /// <summary>Shuts the VM down: later calls through its handles fail.</summary>
    public void Dispose()
    {
        shutDown = true;
        // Clears Current only if it still points here. If VM A is made, then B, disposing A leaves
        // B current.
        Interlocked.CompareExchange(ref current, null, this);
    }

    internal static JavaVm RequireCurrent() =>
        current ?? throw new InvalidOperationException("No phone is running: start a Phone before calling Java classes.");

    internal static void EnsureSame(JavaVm owner, JavaVm user, string site)
    {
        if (!ReferenceEquals(owner, user))
            throw new InvalidOperationException($"{site}: the handle belongs to another phone.");
    }

    /// <summary>
    /// The first definition of a name wins; a second one throws and leaves the first in place.
    /// </summary>
    internal void DefineClass(JvmClass cls)
    {
        if (!classes.TryAdd(cls.Name, cls))
            throw new InvalidOperationException($"The Java class {cls.Name} is already defined.");
    }

    internal bool RemoveClass(string className) => classes.TryRemove(className, out _);

    internal JvmClass FindClass(string className)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        EnsureRunning(className);
        // An unknown name is a Java exception that plugin-style code can meet, while a blank name
        // or a stopped VM raises a C# exception above.
        return classes.TryGetValue(className, out var cls) ? cls : throw new JavaException(JavaException.ClassNotFound, className);
    }

    /// <summary>
    /// Strings and class objects have real definitions, so they go through FindClass and fail after
    /// shutdown. An int array gets a class named "int[]", built on first request and then reused. A
    /// boxed primitive is not an object here and throws.
    /// </summary>
    internal JvmClass ClassOf(object target) => target switch
    {
        JvmObject o => o.Class,
        string => FindClass(JavaNames.String),
        JvmClassObject => FindClass(JavaNames.Class),
        JvmArray a => arrayClasses.GetOrAdd(a.Type.Name, static name => new JvmClassBuilder(name).Build()),
        JvmProxyObject p => arrayClasses.GetOrAdd(p.InterfaceName, static name => new JvmClassBuilder(name).Build()),
        _ => throw new InvalidOperationException($"{target.GetType().Name} is not a Java value."),
    };

    internal JvmProxyObject ProxyObjectFor(JavaProxy proxy) =>
        proxyObjects.GetValue(proxy, p => new JvmProxyObject(this, p));

    internal object? Invoke(JvmClass cls, object? self, string methodName, bool isStatic, object?[]? args, Type? resultType)
    {
        var site = cls.Name + "." + methodName;
        EnsureRunning(site);
        var javaArgs = JavaMarshal.ToJava(this, args, site);
        // Checked before the lookup so that an unsupported C# result type is reported as such even
        // when no overload takes the arguments.
        if (resultType is not null)
            JavaMarshal.EnsureReadable(resultType);
        var method = cls.ResolveMethod(methodName, isStatic, javaArgs, resultType);
        // Comes after resolution, so a misspelt method fails as missing whatever faults are set,
        // and before the body, so a fault thrown here leaves the receiver unchanged.
        Faults.Check(cls.Name, methodName);
        return method.Body(new JvmCall(this, cls, self, javaArgs));
    }

    internal object Construct(JvmClass cls, object?[]? args)
    {
        var site = cls.Name + "." + JavaNames.Constructor;
        EnsureRunning(site);
        var javaArgs = JavaMarshal.ToJava(this, args, site);
        var constructor = cls.ResolveConstructor(javaArgs);
        Faults.Check(cls.Name, JavaNames.Constructor);
        return constructor.Body(new JvmCall(this, cls, null, javaArgs))!;
    }

    internal object? ReadField(JvmClass cls, object? target, string fieldName, bool isStatic, Type resultType)
    {
        var site = cls.Name + "." + fieldName;
        EnsureRunning(site);
        JavaMarshal.EnsureReadable(resultType);
        var field = cls.FindField(fieldName);
        // A static field asked for as an instance field, or the reverse, counts as missing; the
        // message lists only fields of the requested sort.
        if (field is null || field.IsStatic != isStatic)
        {
            var declared = string.Join(", ", cls.AllFields.Where(f => f.IsStatic == isStatic).Select(f => f.Type.Name + " " + f.Name));
            throw new JavaException(JavaException.NoSuchField,
                $"{site}: {cls.Name} has no {(isStatic ? "static" : "instance")} field {fieldName}; declared: {(declared.Length == 0 ? "none" : declared)}");
        }
        // Nothing is widened: an int field read as long fails here.
        if (!JavaMarshal.ResultFits(resultType, field.Type))
            throw new JavaException(JavaException.NoSuchField, $"{site} is {field.Type.Name}, which cannot be read as {JavaMarshal.ResultName(resultType)}");
        return isStatic ? field.ReadStatic!() : ((JvmObject)target!).Read(field);
    }

    private void EnsureRunning(string site)
    {
        if (shutDown)
            throw new InvalidOperationException($"{site}: the phone was shut down.");
    }
}
