using Brannoc.Timing;
using Kestle;

namespace Brannoc;

/// <summary>
/// A state machine of states by key, each with the list of keys that may follow it. The first state is set
/// without a check; later changes are checked against the current state's list and logged.
/// </summary>
public sealed class FSMProcessor<TKey, TState>
    where TKey : notnull
    where TState : class
{
    private readonly Dictionary<TKey, TState> states = [];
    private readonly List<TState> insertionOrder = [];
    private readonly Dictionary<TKey, List<TKey>> allowedTransition = [];

    public FSMProcessor()
    {
    }

    /// <summary>Makes <paramref name="state"/> current under <paramref name="key"/>, with an empty transition list.</summary>
    /// <param name="ignored">Accepted for compatibility and not used.</param>
    public FSMProcessor(TKey key, TState state, IEnumerable<string>? ignored = null)
    {
        AddState(key, state, []);
        State = state;
        CurrentStateKey = key;
    }

    /// <summary>The current state, or null before <see cref="SetState"/>.</summary>
    public TState? State { get; private set; }

    public TKey? CurrentStateKey { get; private set; }

    /// <summary>Adds a state and its transition list.</summary>
    /// <exception cref="ArgumentException">A state with that key exists already.</exception>
    public void AddState(TKey key, TState state, IEnumerable<TKey> allowedTransitions)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!states.TryAdd(key, state))
            throw new ArgumentException($"Two states with the key {key}: each state needs its own key.", nameof(key));
        insertionOrder.Add(state);
        AddTransition(key, allowedTransitions);
    }

    /// <summary>Registers the keys that may follow <paramref name="key"/>.</summary>
    /// <exception cref="ArgumentException">The key has a transition list already.</exception>
    public void AddTransition(TKey key, IEnumerable<TKey> allowedTransitions)
    {
        ArgumentNullException.ThrowIfNull(allowedTransitions);
        if (!allowedTransition.TryAdd(key, [.. allowedTransitions]))
            throw new ArgumentException($"The state {key} has its transitions already.", nameof(key));
    }

    /// <exception cref="KeyNotFoundException">No state has that key.</exception>
    public TState GetState(TKey key) =>
        states.TryGetValue(key, out var state) ? state : throw new KeyNotFoundException($"No state with the key {key}.");

    /// <summary>All states in the order they were added.</summary>
    public IReadOnlyList<TState> GetAllStates() => insertionOrder;

    /// <summary>Makes the state of <paramref name="key"/> current without a check or a log line; only while none is.</summary>
    /// <exception cref="InvalidOperationException">A state is current already.</exception>
    public void SetState(TKey key)
    {
        if (State is not null)
            throw new InvalidOperationException($"The state machine is in {CurrentStateKey} already; use ChangeState.");
        State = GetState(key);
        CurrentStateKey = key;
    }

    /// <summary>
    /// Changes to <paramref name="key"/> unless the current state's transition list lacks it: then the error
    /// "Not allowed transition from {current} to {key}!" is logged and nothing changes.
    /// </summary>
    /// <exception cref="KeyNotFoundException">The change is allowed but no state has that key.</exception>
    public void ChangeState(TKey key)
    {
        if (CurrentStateKey is not null && allowedTransition.TryGetValue(CurrentStateKey, out var allowed) && !allowed.Contains(key))
        {
            Debug.LogErrorFormat("Not allowed transition from {0} to {1}!", CurrentStateKey, key);
            return;
        }
        var next = GetState(key);
        Debug.LogFormat("State changed to {0}!", key);
        State = next;
        CurrentStateKey = key;
    }

    /// <summary>
    /// Changes to <paramref name="key"/> after <paramref name="delay"/> seconds of real time, on the main thread; the
    /// change belongs to the scene active now and is dropped when that scene unloads first (a restart).
    /// </summary>
    public void ChangeState(TKey key, float delay) =>
        RealtimeTimers.Current.Schedule(delay, () => ChangeState(key), SceneManager.ActiveScene);
}
