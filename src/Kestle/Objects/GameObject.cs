using System.Runtime.CompilerServices;

namespace Kestle;

/// <summary>
/// A scene object: a named node of the scene tree with a <see cref="Transform"/> and any number of components.
/// </summary>
/// <remarks>
/// Created in the engine's active scene (or in the scene being loaded). Behaviours added to an object that is
/// active in the hierarchy wake at once, unless the object belongs to a load batch, whose objects all wake when
/// the batch is complete.
/// </remarks>
public sealed partial class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = [];
    private string tag = Untagged;
    private int layer;
    private bool activeSelf = true;
    private bool activeInHierarchy = true;

    public GameObject(string name = "GameObject")
        : this(name, Engine.Current)
    {
    }

    private GameObject(string name, Engine engine)
    {
        Engine = engine;
        engine.ObjectCount++;
        Name = name;
        Scene = engine.Scenes.SceneForNewObjects;
        Batch = engine.CurrentBatch;
        Batch?.Objects.Add(this);
        Transform = new Transform();
        AttachComponent(Transform);
        Scene.AddRoot(this);
    }

    /// <summary>Creates an object with components of the given types, in order.</summary>
    public GameObject(string name, params Type[] componentTypes)
        : this(name)
    {
        foreach (var type in componentTypes)
            AddComponent(type);
    }

    public Transform Transform { get; private set; }

    public Scene Scene { get; private set; }

    /// <summary>The tag, "Untagged" unless set; never null.</summary>
    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>The physics and rendering layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            if (layer == value)
                return;
            layer = value;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Collider collider)
                    collider.MarkStale();
            }
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when the object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    internal Engine Engine { get; }

    internal LoadBatch? Batch { get; set; }

    internal List<Component> ComponentList => components;

    public bool CompareTag(string value) => tag == value;

    /// <summary>
    /// Sets the object's own active flag. Turning an object on wakes and enables the behaviours of every object
    /// below it that becomes active in the hierarchy; turning it off disables them and stops their routines.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
            return;
        activeSelf = value;
        RefreshHierarchyActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a new component of <paramref name="type"/>, which needs a public parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        EnsureAlive();
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            return ReplaceTransform(type);

        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Could not create {type.FullName}."));
        AttachComponent(component);
        if (component is Behaviour behaviour && ActiveInHierarchy && Batch == null)
            behaviour.OnHierarchyActivated();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
                return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>Appends this object's components of type T to <paramref name="results"/> (cleared first).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
                results.Add(match);
        }
    }

    /// <summary>The first T on this object or below it, depth first; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every T on this object and below it, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>The first T on this object or its ancestors, nearest first; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy)
                continue;
            var found = go.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>The first active object of that name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => Engine.Current.Scenes.FindObject(go => go.Name == name);

    /// <summary>The first active object with the tag in the loaded scenes, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Engine.Current.Scenes.FindObject(go => go.tag == tag);

    /// <summary>Every active object with the tag in the loaded scenes, in scene order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var found = new List<GameObject>();
        Engine.Current.Scenes.VisitObjects(go =>
        {
            if (go.tag == tag)
                found.Add(go);
            return false;
        }, activeOnly: true);
        return [.. found];
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.ChildList)
            child.GameObject.MoveToScene(scene);
    }

    /// <summary>Re-evaluates the hierarchy flag after a change of own flag or parent, waking or disabling behaviours below.</summary>
    internal void RefreshHierarchyActive()
    {
        var now = activeSelf && !IsDestroyed && (Transform.Parent?.GameObject.activeInHierarchy ?? true);
        if (now != activeInHierarchy)
            SetHierarchyActive(now);
    }

    private void SetHierarchyActive(bool value)
    {
        activeInHierarchy = value;
        if (Batch == null)
        {
            // Index loops: callbacks may add components or children while we walk.
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (!component.IsBehaviour)
                    continue;
                var behaviour = Unsafe.As<Behaviour>(component);
                if (value)
                    behaviour.OnHierarchyActivated();
                else
                    behaviour.OnHierarchyDeactivated();
            }
        }
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.activeSelf && child.activeInHierarchy != value)
                child.SetHierarchyActive(value);
        }
    }

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        ForgetTriggerListeners();
    }

    internal void MarkObjectDestroyed() => MarkDestroyed();

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
                results.Add(match);
        }
        foreach (var child in Transform.ChildList)
            child.GameObject.CollectInChildren(results, includeInactive);
    }

    private void AttachComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
        ForgetTriggerListeners();
        if (component is Behaviour behaviour)
            behaviour.OnAttached();
    }

    private Transform ReplaceTransform(Type type)
    {
        if (Transform.GetType() == type)
            return Transform;
        var next = (Transform)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Could not create {type.FullName}."));
        next.Attach(this);
        Transform.MoveStateTo(next);
        var index = components.IndexOf(Transform);
        Transform.MarkReplaced();
        components[index] = next;
        ForgetTriggerListeners();
        Transform = next;
        return next;
    }

    private void EnsureAlive()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' has been destroyed.");
    }
}
