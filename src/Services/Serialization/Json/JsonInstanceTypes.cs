using Tavrin.Utilities;

namespace Tavrin.Serialization.Json;

/// <summary>
/// The allow-list of classes that a "core_InstanceType" member may name when JSON is read: concrete classes of
/// the application's own code that carry <see cref="EncodeInstanceTypeToJsonAttribute"/> or were allowed here.
/// Any other name is refused, so input never chooses what gets created. Any thread.
/// </summary>
public static class JsonInstanceTypes
{
    private static readonly object gate = new();
    private static readonly HashSet<Type> allowed = new();

    /// <summary>Lets JSON name <paramref name="type"/> as the concrete class of a member.</summary>
    /// <exception cref="ArgumentException">The type is abstract, an interface, or not of the application's own code.</exception>
    public static void Allow(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsConcreteOwnClass(type))
            throw new ArgumentException($"'{type.FullName}' is not a concrete class of the application's own code.", nameof(type));
        lock (gate)
            allowed.Add(type);
    }

    public static bool IsAllowed(Type? type)
    {
        if (type is null || !IsConcreteOwnClass(type))
            return false;
        if (type.IsDefined(typeof(EncodeInstanceTypeToJsonAttribute), true))
            return true;
        lock (gate)
            return allowed.Contains(type);
    }

    /// <summary>Forgets the classes allowed with <see cref="Allow"/>. For tests.</summary>
    public static void Reset()
    {
        lock (gate)
            allowed.Clear();
    }

    private static bool IsConcreteOwnClass(Type type) =>
        !type.IsAbstract && !type.IsInterface && !type.ContainsGenericParameters && ReflectionUtility.IsOwnType(type);
}
