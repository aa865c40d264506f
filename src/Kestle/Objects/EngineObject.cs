namespace Kestle;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// </summary>
/// <remarks>
/// A destroyed object compares equal to <c>null</c> and converts to <c>false</c>, so
/// <c>if (target == null)</c> and <c>if (!target)</c> mean "missing or destroyed". Use
/// <see cref="object.ReferenceEquals"/> or <c>is null</c> to test the reference alone.
/// </remarks>
public abstract partial class EngineObject
{
    private static int nextInstanceId;

    private readonly int instanceId = Interlocked.Increment(ref nextInstanceId);
    private string name = "";

    /// <summary>The object's name; never null.</summary>
    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>True once the object has been destroyed (immediately or at the end of its frame).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True while the engine tears the object down: a destroy its callbacks ask for meanwhile has nothing more to do.</summary>
    internal bool IsTearingDown { get; set; }

    /// <summary>Tweens (pooled ones excepted) whose target this object is: at 0, a kill by target has nothing to look for.</summary>
    internal int TweenCount;

    /// <summary>A number unique among all objects of the process, stable for the object's life.</summary>
    public int GetInstanceID() => instanceId;

    /// <summary>
    /// Objects marked destroyed so far in the process: while it stands, no object a reader kept has been destroyed
    /// since it looked. Counted atomically, as engines of parallel tests share it.
    /// </summary>
    public static long DestroyedCount => Interlocked.Read(ref destroyedCount);

    private static long destroyedCount;

    /// <summary>Marks the object destroyed. Called by the engine when it tears the object down.</summary>
    protected internal void MarkDestroyed()
    {
        IsDestroyed = true;
        Interlocked.Increment(ref destroyedCount);
    }

    /// <summary>True when <paramref name="obj"/> is a live (not destroyed) object.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    /// <summary>Missing and destroyed objects are all equal; live objects are equal only to themselves.</summary>
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aAlive = IsAlive(a);
        if (aAlive != IsAlive(b))
            return false;
        return !aAlive || ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && !IsAlive(this);

    public override int GetHashCode() => instanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
