/*
 * Works out by reflection which optional callbacks a behaviour class overrides and which execution
 * order it has. Of caches the result per type, so callers read plain properties instead of
 * repeating the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kestle;

/// <summary>What a behaviour class overrides and its execution order, looked up once per class.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();

    private BehaviourTypeInfo(Type type)
    {
        HasFixedUpdate = Overrides(type, "FixedUpdate");
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasPause = Overrides(type, "OnApplicationPause", typeof(bool));
        HasFocus = Overrides(type, "OnApplicationFocus", typeof(bool));
        HasQuit = Overrides(type, "OnApplicationQuit");
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
    }

    public bool HasFixedUpdate { get; }
    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasPause { get; }
    public bool HasFocus { get; }
    public bool HasQuit { get; }
    public int Order { get; }

    /// <summary>
    /// Threads racing on a new type may each build an instance, but one is stored and returned to
    /// all.
    /// </summary>
    public static BehaviourTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new BehaviourTypeInfo(t));

    internal static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        // A method hidden with "new" has a base definition outside Behaviour and doesn't count. An
        // override inherited from an intermediate class does, since its declaring type is that
        // class.
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
