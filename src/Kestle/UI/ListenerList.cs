namespace Kestle;

/// <summary>
/// Listeners of a UI event, copied on change so that invoking walks a snapshot: a listener that adds or removes
/// listeners takes effect from the next invocation, and invoking allocates nothing.
/// </summary>
internal struct ListenerList<TDelegate>
    where TDelegate : Delegate
{
    private TDelegate[]? listeners;

    public readonly int Count => listeners?.Length ?? 0;

    public readonly ReadOnlySpan<TDelegate> Snapshot => listeners;

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var current = listeners ?? [];
        var next = new TDelegate[current.Length + 1];
        current.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>; false when it was not registered.</summary>
    public bool Remove(TDelegate listener)
    {
        var current = listeners;
        if (current == null)
            return false;
        for (var i = current.Length - 1; i >= 0; i--)
        {
            if (!current[i].Equals(listener))
                continue;
            var next = new TDelegate[current.Length - 1];
            Array.Copy(current, 0, next, 0, i);
            Array.Copy(current, i + 1, next, i, current.Length - i - 1);
            listeners = next;
            return true;
        }
        return false;
    }

    public void Clear() => listeners = null;
}
