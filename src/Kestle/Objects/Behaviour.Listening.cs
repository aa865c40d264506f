namespace Kestle;

// Subscriptions that end themselves: a behaviour listens for as long as it is enabled, or until it is destroyed.
public abstract partial class Behaviour
{
    private List<(IListenable Source, Delegate Handler)>? listeningWhileEnabled;
    private List<(IListenable Source, Delegate Handler)>? listeningUntilDestroyed;

    /// <summary>
    /// Adds <paramref name="handler"/> to <paramref name="source"/> until this behaviour is next disabled (or
    /// destroyed); call it from <see cref="OnEnable"/> or from an initialization that runs while enabled. Listening
    /// again with the same handler while it still listens does nothing.
    /// </summary>
    protected void Listen<THandler>(IListenable<THandler> source, THandler handler) where THandler : Delegate =>
        Add(ref listeningWhileEnabled, source, handler);

    /// <summary>Adds <paramref name="handler"/> to <paramref name="source"/> until this behaviour is destroyed; a disable keeps it.</summary>
    protected void ListenUntilDestroyed<THandler>(IListenable<THandler> source, THandler handler) where THandler : Delegate =>
        Add(ref listeningUntilDestroyed, source, handler);

    /// <summary>Ends one listening of <paramref name="handler"/> to <paramref name="source"/> before its time; nothing when it does not listen.</summary>
    protected void StopListening<THandler>(IListenable<THandler> source, THandler handler) where THandler : Delegate
    {
        if (Remove(listeningWhileEnabled, source, handler) || Remove(listeningUntilDestroyed, source, handler))
            source.Remove(handler);
    }

    private static bool Remove(List<(IListenable Source, Delegate Handler)>? list, IListenable source, Delegate handler)
    {
        if (list is null)
            return false;
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i].Source, source) && list[i].Handler.Equals(handler))
            {
                list.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    private void Add<THandler>(ref List<(IListenable Source, Delegate Handler)>? list, IListenable<THandler> source, THandler handler)
        where THandler : Delegate
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(handler);
        if (IsDestroyed)
            return;
        if (list is not null)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (ReferenceEquals(list[i].Source, source) && list[i].Handler.Equals(handler))
                    return;
            }
        }
        source.Add(handler);
        (list ??= []).Add((source, handler));
    }

    private static void EndListening(ref List<(IListenable Source, Delegate Handler)>? list)
    {
        if (list is null)
            return;
        for (var i = list.Count - 1; i >= 0; i--)
            list[i].Source.RemoveListener(list[i].Handler);
        list.Clear();
    }
}
