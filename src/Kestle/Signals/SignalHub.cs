namespace Kestle;

/// <summary>
/// Typed signals by type: <see cref="Get{T}"/> gives the one instance of each signal class, made on first
/// request (<c>hub.Get&lt;MissionEvent&gt;().Dispatch(type, 1)</c>). Main thread only.
/// </summary>
public sealed class SignalHub
{
    private readonly Dictionary<Type, ISignal> signals = [];

    public T Get<T>() where T : class, ISignal, new()
    {
        if (signals.TryGetValue(typeof(T), out var signal))
            return (T)signal;
        var created = new T();
        signals.Add(typeof(T), created);
        return created;
    }

    /// <summary>Counts the clears, so a reader that keeps a signal can tell that <see cref="Get{T}"/> would now give another.</summary>
    public int Clears { get; private set; }

    /// <summary>Removes every listener of every signal, and forgets the signals.</summary>
    public void Clear()
    {
        foreach (var signal in signals.Values)
            signal.RemoveAllListeners();
        signals.Clear();
        Clears++;
    }
}
