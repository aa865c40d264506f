using Kestle;

namespace Brannoc;

/// <summary>
/// An event as an object: listeners are added and removed with <c>+=</c> and <c>-=</c> as on an event (the
/// operators add or remove and keep the same object), called in the order they were added; behaviours listen
/// through <see cref="Behaviour.Listen{THandler}"/>. Invoking walks the listeners as a delegate does (one removed
/// while it runs is still called this time) and allocates nothing. Main thread only.
/// </summary>
/// <remarks>Declare one as a field: <c>public GameEvent&lt;StackComponent&gt; OnStackFill = new();</c>.</remarks>
public abstract class GameEventBase<THandler> : IListenable<THandler> where THandler : Delegate
{
    protected THandler? Handlers;

    public bool HasListeners => Handlers is not null;

    public void Add(THandler handler) => Handlers = (THandler?)Delegate.Combine(Handlers, handler);

    public void Remove(THandler handler) => Handlers = (THandler?)Delegate.Remove(Handlers, handler);

    void IListenable.RemoveListener(Delegate handler) => Handlers = (THandler?)Delegate.Remove(Handlers, handler);

    /// <summary>Removes every listener.</summary>
    public void Clear() => Handlers = null;
}

/// <summary>An event without arguments.</summary>
public class GameEvent : GameEventBase<Action>
{
    public void Invoke() => Handlers?.Invoke();

    public static GameEvent operator +(GameEvent source, Action handler)
    {
        source.Add(handler);
        return source;
    }

    public static GameEvent operator -(GameEvent source, Action handler)
    {
        source.Remove(handler);
        return source;
    }
}

/// <summary>An event of one argument.</summary>
public class GameEvent<T1> : GameEventBase<Action<T1>>
{
    public void Invoke(T1 arg1) => Handlers?.Invoke(arg1);

    public static GameEvent<T1> operator +(GameEvent<T1> source, Action<T1> handler)
    {
        source.Add(handler);
        return source;
    }

    public static GameEvent<T1> operator -(GameEvent<T1> source, Action<T1> handler)
    {
        source.Remove(handler);
        return source;
    }
}

/// <summary>An event of two arguments.</summary>
public class GameEvent<T1, T2> : GameEventBase<Action<T1, T2>>
{
    public void Invoke(T1 arg1, T2 arg2) => Handlers?.Invoke(arg1, arg2);

    public static GameEvent<T1, T2> operator +(GameEvent<T1, T2> source, Action<T1, T2> handler)
    {
        source.Add(handler);
        return source;
    }

    public static GameEvent<T1, T2> operator -(GameEvent<T1, T2> source, Action<T1, T2> handler)
    {
        source.Remove(handler);
        return source;
    }
}

/// <summary>An event of three arguments.</summary>
public class GameEvent<T1, T2, T3> : GameEventBase<Action<T1, T2, T3>>
{
    public void Invoke(T1 arg1, T2 arg2, T3 arg3) => Handlers?.Invoke(arg1, arg2, arg3);

    public static GameEvent<T1, T2, T3> operator +(GameEvent<T1, T2, T3> source, Action<T1, T2, T3> handler)
    {
        source.Add(handler);
        return source;
    }

    public static GameEvent<T1, T2, T3> operator -(GameEvent<T1, T2, T3> source, Action<T1, T2, T3> handler)
    {
        source.Remove(handler);
        return source;
    }
}
