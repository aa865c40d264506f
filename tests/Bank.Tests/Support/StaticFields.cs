/*
 * Searches static fields by reflection for what would keep objects or handlers alive after a
 * session. Fields walks the types of the given assemblies and yields each field with its value;
 * HoldingObjects and Listened filter that stream and describe their finds as text, so an empty
 * list means nothing was found. Listened recognizes an event by its backing field, which shares
 * the event's name, and an event without listeners is null and drops out.
 */
using System.Collections;
using System.Reflection;
using Kestle;

namespace Bank.Tests.Support;

/// <summary>What the static fields of the program's assemblies hold.</summary>
public static class StaticFields
{
    /// <summary>The program's own assemblies, from the engine stand-in up.</summary>
    public static Assembly[] Program =>
    [
        typeof(Engine).Assembly, typeof(Device.Phone).Assembly, typeof(Tavrin.Core).Assembly,
        typeof(Tavrin.InAppPurchases.Android.GooglePlayStore.GoogleInAppPurchasesService).Assembly, typeof(Velmora.Ostrel.OstrelSDK).Assembly,
        typeof(Brannoc.Bootstrap).Assembly, typeof(GameSession).Assembly,
    ];

    /// <summary>
    /// Static delegates with a listener on an engine object that <paramref name="match"/> accepts, and static fields
    /// or collections holding such an object.
    /// </summary>
    public static List<string> HoldingObjects(Func<EngineObject, bool> match, params Assembly[] assemblies)
    {
        var found = new List<string>();
        foreach (var (name, _, value) in Fields(assemblies))
        {
            switch (value)
            {
                // A delegate can combine several handlers, so each is examined by itself. Handlers
                // with a static method have a null target and do not match.
                case Delegate handlers:
                    found.AddRange(handlers.GetInvocationList()
                        .Where(h => h.Target is EngineObject target && match(target))
                        .Select(h => $"{name} calls {h.Method.DeclaringType?.Name}.{h.Method.Name}"));
                    break;
                case EngineObject single when match(single):
                    found.Add($"{name} holds {single}");
                    break;
                // A string is a sequence of characters and is left out. Elements are tested
                // directly, without looking inside them, and a collection is reported once however
                // many matches it has.
                case IEnumerable items and not string:
                    if (items.OfType<EngineObject>().Any(match))
                        found.Add($"{name} holds an engine object");
                    break;
            }
        }
        return found;
    }

    /// <summary>Static events with any listener.</summary>
    public static List<string> Listened(params Assembly[] assemblies) =>
        [.. Fields(assemblies)
            .Where(f => f.Value is Delegate && f.Field.DeclaringType!.GetEvent(f.Field.Name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic) is not null)
            .Select(f => $"{f.Name} calls {string.Join(", ", ((Delegate)f.Value!).GetInvocationList().Select(h => h.Method.DeclaringType?.Name + "." + h.Method.Name))}")];

    private static IEnumerable<(string Name, FieldInfo Field, object? Value)> Fields(Assembly[] assemblies)
    {
        // Types with open generic parameters are skipped, because their static fields have no
        // value to read until the type arguments are known.
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()).Where(t => !t.ContainsGenericParameters))
        {
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants hold no changing state. Reading another field can run its type's
                // static initializer, if that has not happened yet.
                if (!field.IsLiteral)
                    yield return ($"{type.Name}.{field.Name}", field, field.GetValue(null));
            }
        }
    }
}
