namespace Kestle;

/// <summary>
/// An event of a widget (a button's click) with listeners added, removed and removed all. Listeners run in the
/// order added; one that throws is logged and the rest still run.
/// </summary>
public sealed class UIEvent
{
    private ListenerList<Action> listeners;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>Removes the last registration of the listener (a method group or the same delegate instance).</summary>
    public bool RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in listeners.Snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
