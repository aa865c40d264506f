namespace Kestle;

public abstract partial class EngineObject
{
    /// <summary>
    /// Destroys an object, component or asset at the end of the frame, or after <paramref name="delaySeconds"/> of
    /// game time. Until then it stays alive. Destroying an object destroys its children and components.
    /// </summary>
    public static void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (IsAlive(target))
            Engine.Current.Destroyer.Destroy(target!, delaySeconds);
    }

    /// <summary>Destroys at once: disable and destroy callbacks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (IsAlive(target))
            Engine.Current.Destroyer.DestroyNow(target!);
    }

    /// <summary>Keeps a root object across scene loads; for a component, its object.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        var go = target as GameObject ?? (target as Component)?.GameObject
            ?? throw new ArgumentException("Only scene objects can be kept across loads.", nameof(target));
        Engine.Current.Scenes.DontDestroyOnLoad(go);
    }

    /// <summary>Every T on objects of the loaded scenes (active ones unless <paramref name="includeInactive"/>), in scene order.</summary>
    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        Engine.Current.Scenes.VisitObjects(go =>
        {
            foreach (var component in go.ComponentList)
            {
                if (component is T match && !component.IsDestroyed)
                    found.Add(match);
            }
            return false;
        }, activeOnly: !includeInactive);
        return [.. found];
    }

    /// <summary>The first T on an active object of the loaded scenes, or null.</summary>
    public static T? FindFirstObjectByType<T>() where T : class
    {
        T? found = null;
        Engine.Current.Scenes.VisitObjects(go => (found = go.GetComponent<T>()) != null, activeOnly: true);
        return found;
    }

    /// <summary>
    /// Copies a live object (or a component's object) with its children; references inside the copy point at the
    /// copy. Without a parent the copy is a root at the original's world pose; with one it takes the original's local
    /// pose under it, or keeps the world pose with <paramref name="keepWorldPose"/>. The copy's behaviours wake
    /// together once the whole copy exists.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool keepWorldPose = false) where T : EngineObject
    {
        switch (original)
        {
            case GameObject go when IsAlive(go):
                return (T)(EngineObject)ObjectCloner.Clone(go, parent, keepWorldPose);
            case Component component when IsAlive(component):
                var root = component.GameObject;
                var copy = ObjectCloner.Clone(root, parent, keepWorldPose);
                return (T)(EngineObject)ObjectCloner.CopyOf(root, copy, component);
            default:
                throw new ArgumentException("Only live scene objects and components can be instantiated.", nameof(original));
        }
    }

    /// <summary>Instantiates at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : EngineObject
    {
        var copy = Instantiate(original, parent);
        var transform = copy as Transform ?? (copy as GameObject)?.Transform ?? (copy as Component)!.Transform;
        transform.SetPositionAndRotation(position, rotation);
        return copy;
    }

    /// <summary>Tears an asset down (objects and components go through the engine's destroyer).</summary>
    internal void DestroyAsset() => MarkDestroyed();
}
