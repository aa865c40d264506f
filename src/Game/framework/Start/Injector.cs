using System.Collections.Concurrent;
using System.Reflection;

namespace Brannoc;

/// <summary>
/// Fills the fields of game systems with shared objects by type: each field takes the last object of the list
/// that its declared type accepts. Fields visited: every instance field the system's class declares, and the
/// public and protected fields of its game base classes (private fields of base classes are not visited).
/// </summary>
internal static class Injector
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly Assembly EngineAssembly = typeof(Kestle.Behaviour).Assembly;

    public static void Inject(IReadOnlyList<object> targets, IReadOnlyList<object> objects)
    {
        for (var t = 0; t < targets.Count; t++)
        {
            var target = targets[t];
            foreach (var field in FieldsOf(target.GetType()))
            {
                // Walking from the end finds the last compatible object, which is the one that wins.
                for (var o = objects.Count - 1; o >= 0; o--)
                {
                    var candidate = objects[o];
                    if (candidate is not null && field.FieldType.IsInstanceOfType(candidate))
                    {
                        field.SetValue(target, candidate);
                        break;
                    }
                }
            }
        }
    }

    /// <summary>The injectable fields of <paramref name="type"/>, found once per class.</summary>
    internal static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        foreach (var field in t.GetFields(Declared))
        {
            if (Writable(field))
                fields.Add(field);
        }
        // The engine's base classes hold nothing to inject; stop at the first of them.
        for (var b = t.BaseType; b is not null && b.Assembly != EngineAssembly; b = b.BaseType)
        {
            foreach (var field in b.GetFields(Declared))
            {
                if (Writable(field) && (field.IsPublic || field.IsFamily || field.IsFamilyOrAssembly))
                    fields.Add(field);
            }
        }
        return [.. fields];
    });

    private static bool Writable(FieldInfo field) => !field.IsInitOnly && !field.IsLiteral;
}
