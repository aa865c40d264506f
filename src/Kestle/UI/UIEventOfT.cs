/*
 * Hands one value to the registered listeners, one after another on the caller's thread, so Invoke
 * returns only once they have run.
 */
namespace Kestle;

/// <summary>A widget event with a value (a slider's new value); see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private ListenerList<Action<T>> listeners;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public bool RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in listeners.Snapshot)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                // The exception ends here, so whoever raises the event, such as a Slider's value
                // setter, does not see a listener's failure.
                Debug.LogException(e);
            }
        }
    }
}
