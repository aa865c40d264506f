using System.Numerics;
using Kestle;

namespace Tavrin.NativeMessages;

/// <summary>
/// The receiver objects that native plugins address their answers to by name: one hidden scene object per
/// component type and name, under the persistent "NativeProxyParent". Main thread only.
/// </summary>
public static class NativeProxyUtility
{
    public const string NativeProxyParentName = "NativeProxyParent";

    private static readonly Dictionary<Type, Dictionary<string, Component>> proxies = new();
    private static GameObject? nativeProxyParent;

    /// <summary>The parent object, created on first use and again after it was destroyed.</summary>
    public static GameObject NativeProxyParent
    {
        get
        {
            if (nativeProxyParent)
                return nativeProxyParent!;
            var parent = new GameObject(NativeProxyParentName);
            parent.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            EngineObject.DontDestroyOnLoad(parent);
            nativeProxyParent = parent;
            return parent;
        }
    }

    public static T GetOrAddNativeProxy<T>(string name)
        where T : Component, new() =>
        GetOrAddNativeProxy<T>(name, null, []);

    public static T GetOrAddNativeProxy<T>(string name, params Type[] additionalComponents)
        where T : Component, new() =>
        GetOrAddNativeProxy<T>(name, null, additionalComponents);

    /// <summary>
    /// The living receiver of type <typeparamref name="T"/> under <paramref name="name"/>; otherwise a new inactive
    /// object of that name with <typeparamref name="T"/> and then the additional components, put under the parent,
    /// handed to <paramref name="initializer"/> (with all the object's components) and only then activated.
    /// </summary>
    public static T GetOrAddNativeProxy<T>(string name, Action<T, Component[]>? initializer, params Type[] additionalComponents)
        where T : Component, new()
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (GetNativeProxy<T>(name) is { } existing)
            return existing;

        var receiver = new GameObject(name);
        receiver.SetActive(false);
        var component = receiver.AddComponent<T>();
        foreach (var type in additionalComponents ?? [])
            receiver.AddComponent(type);
        receiver.Transform.SetParent(NativeProxyParent.Transform, worldPositionStays: false);
        receiver.Transform.LocalPosition = Vector3.Zero;
        ByName(typeof(T))[name] = component;
        initializer?.Invoke(component, receiver.GetComponents<Component>());
        receiver.SetActive(true);
        return component;
    }

    /// <summary>The living receiver of type <typeparamref name="T"/> under the name, or null.</summary>
    public static T? GetNativeProxy<T>(string name)
        where T : Component =>
        proxies.TryGetValue(typeof(T), out var byName) && byName.TryGetValue(name, out var component) && component
            ? (T)component
            : null;

    /// <summary>Unregisters the receiver; true when a living one was found and its object destroyed.</summary>
    public static bool RemoveNativeProxy<T>(string name)
        where T : Component
    {
        if (!proxies.TryGetValue(typeof(T), out var byName) || !byName.Remove(name, out var component))
            return false;
        if (!component)
            return false;
        EngineObject.Destroy(component.GameObject);
        return true;
    }

    /// <summary>Forgets every receiver and the parent without destroying them. For tests.</summary>
    public static void Reset()
    {
        proxies.Clear();
        nativeProxyParent = null;
    }

    private static Dictionary<string, Component> ByName(Type type)
    {
        if (!proxies.TryGetValue(type, out var byName))
            proxies[type] = byName = new Dictionary<string, Component>(StringComparer.Ordinal);
        return byName;
    }
}
