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
            if (!includeInactive && !go.ActiveInHierarchy)
                return;
            foreach (var component in go.ComponentList)
            {
                if (component is T match && !component.IsDestroyed)
                    found.Add(match);
            }
        });
        return [.. found];
    }

    /// <summary>The first T on an active object of the loaded scenes, or null.</summary>
    public static T? FindFirstObjectByType<T>() where T : class
    {
        T? found = null;
        Engine.Current.Scenes.VisitObjects(go =>
        {
            if (found != null || !go.ActiveInHierarchy)
                return;
            found = go.GetComponent<T>();
        });
        return found;
    }

    /// <summary>Tears an asset down (objects and components go through the engine's destroyer).</summary>
    internal void DestroyAsset() => MarkDestroyed();
}
