namespace Kestle;

/// <summary>
/// The listeners of an event as a flat array, replaced (never changed) on each add or remove, so raising it walks
/// the array it started with and calls each listener directly, without the multicast delegate's invoke stub. Adding
/// and removing behave as on a delegate: a combined handler adds its listeners in order, a removal takes the last
/// equal listener (or run of listeners), and one removed while the event runs is still called that time.
/// </summary>
/// <remarks>Changes are atomic, as a field-like event's are.</remarks>
internal static class ActionList
{
    public static void Add<T>(ref T[] calls, T? handler) where T : Delegate
    {
        T[] seen, next;
        do
        {
            seen = Volatile.Read(ref calls);
            next = With(seen, handler);
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref calls, next, seen), seen));
    }

    public static void Remove<T>(ref T[] calls, T? handler) where T : Delegate
    {
        T[] seen, next;
        do
        {
            seen = Volatile.Read(ref calls);
            next = Without(seen, handler);
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref calls, next, seen), seen));
    }

    public static T[] With<T>(T[] calls, T? handler) where T : Delegate
    {
        if (handler is null)
            return calls;
        if (!handler.HasSingleTarget)
            return Flatten<T>(Delegate.Combine(Combined(calls), handler));
        var grown = new T[calls.Length + 1];
        calls.CopyTo(grown, 0);
        grown[^1] = handler;
        return grown;
    }

    public static T[] Without<T>(T[] calls, T? handler) where T : Delegate
    {
        if (handler is null || calls.Length == 0)
            return calls;
        if (!handler.HasSingleTarget)
            return Flatten<T>(Delegate.Remove(Combined(calls), handler));
        var index = calls.Length - 1;
        while (index >= 0 && !calls[index].Equals(handler))
            index--;
        if (index < 0)
            return calls;
        if (calls.Length == 1)
            return [];
        var shrunk = new T[calls.Length - 1];
        Array.Copy(calls, 0, shrunk, 0, index);
        Array.Copy(calls, index + 1, shrunk, index, calls.Length - index - 1);
        return shrunk;
    }

    private static Delegate? Combined<T>(T[] calls) where T : Delegate => calls.Length == 0 ? null : Delegate.Combine(calls);

    private static T[] Flatten<T>(Delegate? combined) where T : Delegate
    {
        if (combined is null)
            return [];
        var list = combined.GetInvocationList();
        var calls = new T[list.Length];
        for (var i = 0; i < list.Length; i++)
            calls[i] = (T)list[i];
        return calls;
    }
}
