namespace Brannoc;

// Class-wide (static) events: each registers itself at creation, so that ClassEvents.ClearAll drops the listeners
// of all of them. Declare one as a static field: public static ClassEvent<StorageComponent> OnStorageFull = new();

/// <summary>A class-wide event without arguments.</summary>
public sealed class ClassEvent : GameEvent, IClassEvent
{
    public ClassEvent() => ClassEvents.Register(this);

    public static ClassEvent operator +(ClassEvent source, Action handler)
    {
        source.Add(handler);
        return source;
    }

    public static ClassEvent operator -(ClassEvent source, Action handler)
    {
        source.Remove(handler);
        return source;
    }
}

/// <summary>A class-wide event of one argument.</summary>
public sealed class ClassEvent<T1> : GameEvent<T1>, IClassEvent
{
    public ClassEvent() => ClassEvents.Register(this);

    public static ClassEvent<T1> operator +(ClassEvent<T1> source, Action<T1> handler)
    {
        source.Add(handler);
        return source;
    }

    public static ClassEvent<T1> operator -(ClassEvent<T1> source, Action<T1> handler)
    {
        source.Remove(handler);
        return source;
    }
}

/// <summary>A class-wide event of two arguments.</summary>
public sealed class ClassEvent<T1, T2> : GameEvent<T1, T2>, IClassEvent
{
    public ClassEvent() => ClassEvents.Register(this);

    public static ClassEvent<T1, T2> operator +(ClassEvent<T1, T2> source, Action<T1, T2> handler)
    {
        source.Add(handler);
        return source;
    }

    public static ClassEvent<T1, T2> operator -(ClassEvent<T1, T2> source, Action<T1, T2> handler)
    {
        source.Remove(handler);
        return source;
    }
}

/// <summary>A class-wide event of three arguments.</summary>
public sealed class ClassEvent<T1, T2, T3> : GameEvent<T1, T2, T3>, IClassEvent
{
    public ClassEvent() => ClassEvents.Register(this);

    public static ClassEvent<T1, T2, T3> operator +(ClassEvent<T1, T2, T3> source, Action<T1, T2, T3> handler)
    {
        source.Add(handler);
        return source;
    }

    public static ClassEvent<T1, T2, T3> operator -(ClassEvent<T1, T2, T3> source, Action<T1, T2, T3> handler)
    {
        source.Remove(handler);
        return source;
    }
}
