namespace Kestle;

/// <summary>
/// A part of a scene object. Components are created only through <see cref="GameObject.AddComponent{T}"/>
/// (or the content loader), never with <c>new</c> on their own.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    /// <summary>True for a <see cref="Kestle.Graphic"/>: the interface's walks over every component test this, not the type.</summary>
    internal bool IsGraphic { get; private protected init; }

    /// <summary>True for a <see cref="Kestle.Behaviour"/>: activation walks every component of an object and tests this, not the type.</summary>
    internal bool IsBehaviour { get; private protected init; }

    /// <summary>The object this component belongs to.</summary>
    public GameObject GameObject => gameObject ?? Unattached();

    public Transform Transform => GameObject.Transform;

    // Kept apart so that GameObject stays small enough to be inlined: it is read all over every frame.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private GameObject Unattached() => throw new InvalidOperationException($"{GetType().Name} was created outside GameObject.AddComponent.");

    /// <summary>The object's name; setting it renames the object.</summary>
    public override string Name
    {
        get => gameObject?.Name ?? base.Name;
        set
        {
            if (gameObject != null)
                gameObject.Name = value;
            else
                base.Name = value;
        }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>Called by the engine when the component is torn down; behaviours run their disable and destroy callbacks here.</summary>
    internal virtual void TearDown() => MarkDestroyed();

    /// <summary>Brings the serialized fields up to date with state kept beside them, before they are read whole (a copy).</summary>
    internal virtual void SyncSerializedFields()
    {
    }
}
