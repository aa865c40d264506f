namespace Kestle;

/// <summary>
/// The listeners of one signal, kept in dispatch order: ascending order value, equal values in the order they
/// were added. Dispatch walks a snapshot, so listeners may add and remove listeners while it runs: one removed
/// is not called again by the running dispatch, one added is called from the next dispatch on.
/// </summary>
/// <remarks>
/// Adding and removing allocate (copy-on-write); dispatching does not. An exception thrown by a listener is
/// logged and the dispatch goes on with the next listener. Main thread only.
/// </remarks>
public abstract class SignalBase<TListener> : ISignal, ISignalRemover, IListenable<TListener> where TListener : Delegate
{
    private Entry[] entries = [];

    public int ListenerCount => entries.Length;

    /// <summary>Adds <paramref name="listener"/> at <paramref name="order"/>; dispose the result to remove it again.</summary>
    public SignalSubscription AddListener(TListener listener, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var entry = new Entry(listener, order);
        var index = entries.Length;
        while (index > 0 && entries[index - 1].Order > order)
            index--;
        var next = new Entry[entries.Length + 1];
        Array.Copy(entries, next, index);
        next[index] = entry;
        Array.Copy(entries, index, next, index + 1, entries.Length - index);
        entries = next;
        return new SignalSubscription(this, entry);
    }

    /// <summary>Removes the earliest-added registration of <paramref name="listener"/>; false when it is not listening.</summary>
    public bool RemoveListener(TListener listener)
    {
        for (var i = 0; i < entries.Length; i++)
        {
            if (entries[i].Listener.Equals(listener))
                return Remove(entries[i]);
        }
        return false;
    }

    public void RemoveAllListeners()
    {
        foreach (var entry in entries)
            entry.Removed = true;
        entries = [];
    }

    bool ISignalRemover.Remove(object token) => Remove(token);

    void IListenable<TListener>.Add(TListener handler) => AddListener(handler);

    void IListenable<TListener>.Remove(TListener handler) => RemoveListener(handler);

    void IListenable.RemoveListener(Delegate handler)
    {
        if (handler is TListener listener)
            RemoveListener(listener);
    }

    private bool Remove(object token)
    {
        var index = Array.IndexOf(entries, token);
        if (index < 0)
            return false;
        entries[index].Removed = true;
        var next = new Entry[entries.Length - 1];
        Array.Copy(entries, next, index);
        Array.Copy(entries, index + 1, next, index, next.Length - index);
        entries = next;
        return true;
    }

    /// <summary>Calls <paramref name="invoke"/> for each listener in order; pass a static lambda.</summary>
    protected void Dispatch<TArgs>(in TArgs args, Action<TListener, TArgs> invoke)
    {
        var snapshot = entries;
        for (var i = 0; i < snapshot.Length; i++)
        {
            var entry = snapshot[i];
            if (entry.Removed)
                continue;
            try
            {
                invoke(entry.Listener, args);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    private sealed class Entry(TListener listener, int order)
    {
        public TListener Listener { get; } = listener;
        public int Order { get; } = order;
        public bool Removed { get; set; }
    }
}
