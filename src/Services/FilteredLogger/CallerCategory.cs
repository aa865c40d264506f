using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tavrin.FilteredLogger;

/// <summary>
/// The category text of the code that logged: namespace, class and method joined by points, found by walking
/// the stack to the first frame outside the logger.
/// </summary>
internal static class CallerCategory
{
    // A call site is always in the same method: its category is found by the first walk of the stack from there.
    private static readonly ConcurrentDictionary<CallSite, string?> bySite = new();

    /// <summary>The category of the code at <paramref name="site"/>; an unknown site (the default) walks the stack every time.</summary>
    public static string? Find(CallSite site)
    {
        if (site.Line == 0)
            return Find();
        if (bySite.TryGetValue(site, out var known))
            return known;
        var found = Find();
        bySite.TryAdd(site, found);
        return found;
    }

    public static string? Find()
    {
        // No frames skipped by count: once the JIT inlines the logger's own calls, a fixed count can skip the caller
        // too; the logger's frames are passed over by type below.
        var frames = new StackTrace(0, false).GetFrames();
        foreach (var frame in frames)
        {
            var method = frame.GetMethod();
            var type = method?.DeclaringType;
            if (method is null || type is null || type == typeof(Log) || type == typeof(Logger) || type == typeof(CallerCategory))
                continue;
            return descriptions.GetOrAdd(method, static (m, t) => Describe(t, m), type);
        }
        return null;
    }

    // A method's category never changes; working it out reads the type's attributes.
    private static readonly ConcurrentDictionary<MethodBase, string> descriptions = new();

    /// <summary>"Namespace.Class.Method"; for a class without namespace only the class name.</summary>
    public static string Describe(Type type, MethodBase method)
    {
        var methodName = method.Name;
        // Lambdas, iterators and async methods live in generated nested classes: report the declaring code.
        while (type.IsDefined(typeof(CompilerGeneratedAttribute), false) && type.DeclaringType is { } outer)
        {
            methodName = GeneratedMethodName(type.Name) ?? GeneratedMethodName(methodName) ?? methodName;
            type = outer;
        }
        methodName = GeneratedMethodName(methodName) ?? methodName;

        var className = type.Name;
        if (type.IsGenericType && className.Length > 2)
            className = className[..^2];
        if (string.IsNullOrEmpty(type.Namespace))
            return className;
        return type.Namespace + "." + className + "." + methodName;
    }

    private static string? GeneratedMethodName(string name)
    {
        if (name.Length < 3 || name[0] != '<')
            return null;
        var close = name.IndexOf('>');
        return close > 1 ? name[1..close] : null;
    }
}
