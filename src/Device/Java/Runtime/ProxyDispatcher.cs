/*
 * Routes a Java callback, given by name and arguments, to a public C# method on the proxy object.
 * The proxy's type is reflected into a table of overloads by Java name, cached for later calls,
 * and the first overload that takes the arguments is invoked. When none does, a NoSuchMethod
 * exception flagged as a binding failure is thrown, and JvmProxyObject.Invoke relies on that flag
 * to release the argument handles.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Device.Java.Runtime;

/// <summary>
/// Finds the C# method of a proxy that implements a Java interface method: same Java name (the C# name, or
/// <see cref="JavaMethodAttribute"/>), same argument count, and parameters that take the arguments as they are.
/// </summary>
internal static class ProxyDispatcher
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MethodInfo[]>> tables = new();

    public static void Dispatch(JavaProxy proxy, string methodName, object?[] args)
    {
        var type = proxy.GetType();
        // Threads racing on a new type may each build a table, but only one is kept, and it is
        // only read from then on.
        var table = tables.GetOrAdd(type, BuildTable);
        if (!table.TryGetValue(methodName, out var overloads))
            throw BindingFailure($"{Describe(proxy, methodName, args)} is not implemented by {type.Name}");

        foreach (var method in overloads)
        {
            if (Takes(method, args))
            {
                // DoNotWrapExceptions lets an exception from the listener reach the caller as
                // thrown, not inside a TargetInvocationException. The method's return value is
                // dropped.
                method.Invoke(proxy, BindingFlags.DoNotWrapExceptions, null, args, null);
                return;
            }
        }
        var offered = string.Join("; ", overloads.Select(m =>
            $"{m.Name}({string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name))})"));
        throw BindingFailure($"{Describe(proxy, methodName, args)} matches no method of {type.Name}: it has {offered}");
    }

    /// <summary>
    /// The filter goes by declaring type, so methods inherited from a base class between JavaProxy
    /// and the proxy count, and so does a ToString the proxy overrides itself. Property accessors
    /// are left out as special names.
    /// </summary>
    private static Dictionary<string, MethodInfo[]> BuildTable(Type type) =>
        type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => !m.IsSpecialName && m.DeclaringType != typeof(object) && m.DeclaringType != typeof(JavaProxy))
            .GroupBy(m => m.GetCustomAttribute<JavaMethodAttribute>()?.JavaName ?? m.Name, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.ToArray(), StringComparer.Ordinal);

    private static bool Takes(MethodInfo method, object?[] args)
    {
        var parameters = method.GetParameters();
        if (parameters.Length != args.Length)
            return false;
        for (var i = 0; i < args.Length; i++)
        {
            var type = parameters[i].ParameterType;
            // Null fits reference types and nullable value types only. Other arguments must
            // already be of the parameter's type: an int does not fit a long.
            var fits = args[i] is null
                ? !type.IsValueType || Nullable.GetUnderlyingType(type) is not null
                : type.IsInstanceOfType(args[i]);
            if (!fits)
                return false;
        }
        return true;
    }

    private static string Describe(JavaProxy proxy, string methodName, object?[] args) =>
        $"{proxy.JavaInterfaceName}.{methodName}({string.Join(", ", args.Select(ArgumentTypeName))})";

    /// <summary>
    /// Java objects arrive here as JavaObject handles, which JvmValues.TypeName does not know, so
    /// the handle gives its own class name.
    /// </summary>
    private static string ArgumentTypeName(object? arg) => arg switch
    {
        JavaObject handle => handle.ClassName,
        _ => JvmValues.TypeName(arg),
    };

    private static JavaException BindingFailure(string message) =>
        new(JavaException.NoSuchMethod, message) { IsBindingFailure = true };
}
