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
    // The listeners as a flat list, replaced (never changed) on every add or remove, so an invoke walks the list it
    // started with and calls each directly, without the multicast delegate's invoke stub.
    protected THandler[] Calls = [];

    public bool HasListeners => Calls.Length > 0;

    public void Add(THandler handler)
    {
        if (handler is null)
            return;
        if (handler.HasSingleTarget)
        {
            var calls = Calls;
            var grown = new THandler[calls.Length + 1];
            calls.CopyTo(grown, 0);
            grown[^1] = handler;
            Calls = grown;
            return;
        }
        Recombine(Delegate.Combine(Combined(), handler));
    }

    public void Remove(THandler handler)
    {
        if (handler is null)
            return;
        if (!handler.HasSingleTarget)
        {
            Recombine(Delegate.Remove(Combined(), handler));
            return;
        }
        // As a delegate's removal: the last listener equal to the handler goes.
        var calls = Calls;
        var index = calls.Length - 1;
        while (index >= 0 && !calls[index].Equals(handler))
            index--;
        if (index < 0)
            return;
        if (calls.Length == 1)
        {
            Calls = [];
            return;
        }
        var shrunk = new THandler[calls.Length - 1];
        Array.Copy(calls, 0, shrunk, 0, index);
        Array.Copy(calls, index + 1, shrunk, index, calls.Length - index - 1);
        Calls = shrunk;
    }

    void IListenable.RemoveListener(Delegate handler)
    {
        if (handler is THandler typed)
            Remove(typed);
    }

    /// <summary>Removes every listener.</summary>
    public void Clear() => Calls = [];

    private Delegate? Combined() => Calls.Length == 0 ? null : Delegate.Combine(Calls);

    private void Recombine(Delegate? combined)
    {
        if (combined is null)
        {
            Calls = [];
            return;
        }
        var list = combined.GetInvocationList();
        var calls = new THandler[list.Length];
        for (var i = 0; i < list.Length; i++)
            calls[i] = (THandler)list[i];
        Calls = calls;
    }
}

/// <summary>An event without arguments.</summary>
public class GameEvent : GameEventBase<Action>
{
    public void Invoke()
    {
        var calls = Calls;
        for (var i = 0; i < calls.Length; i++)
            calls[i]();
    }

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
    public void Invoke(T1 arg1)
    {
        var calls = Calls;
        for (var i = 0; i < calls.Length; i++)
            calls[i](arg1);
    }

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
    public void Invoke(T1 arg1, T2 arg2)
    {
        var calls = Calls;
        for (var i = 0; i < calls.Length; i++)
            calls[i](arg1, arg2);
    }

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
    public void Invoke(T1 arg1, T2 arg2, T3 arg3)
    {
        var calls = Calls;
        for (var i = 0; i < calls.Length; i++)
            calls[i](arg1, arg2, arg3);
    }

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
