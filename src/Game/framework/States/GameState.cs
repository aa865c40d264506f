using Kestle;

namespace Brannoc;

/// <summary>
/// One game state: its systems sorted by role, and its entries (begin sub-states, itself, end sub-states) that
/// run while it is current. Sub-states are the same objects other states use, so a shared sub-state shares its
/// initialization and its update lists.
/// </summary>
/// <remarks>
/// Activation opens the screens, empties the entries' update lists and refills them through the main thread's
/// continuation queue (so no entry updates in the frame of its activation), and initializes the entries' systems
/// (once per scene for non-restarting entries; a system whose init throws is logged and the others go on).
/// Dispatch walks ready-made lists and allocates nothing.
/// Main thread only.
/// </remarks>
public sealed class GameState
{
    private static readonly List<IUpdating> NoUpdates = [];
    private static readonly List<IFixedUpdating> NoFixedUpdates = [];
    private static readonly Action[] NoCalls = [];
    private static readonly SendOrPostCallback RestoreUpdateLists = static state => ((GameState)state!).PrepareUpdatingSystems();

    private readonly List<IGameSystem?> systems = [];
    private readonly List<IIniting> initingSystems = [];
    private readonly List<IDisposing> disposingSystems = [];
    private readonly List<IUpdating> setupedUpdateSystems = [];
    private readonly List<IFixedUpdating> setupedFixedUpdateSystems = [];
    private readonly List<EGamestate> additionalScreens;

    // The update lists' methods, bound once: a delegate calls the system's own method, where a call through the
    // interface goes through the runtime's dispatch stub for every system of every frame.
    private readonly Action[] setupedUpdateCalls;
    private readonly Action[] setupedFixedUpdateCalls;
    private Action[] updateCalls = NoCalls;
    private Action[] fixedUpdateCalls = NoCalls;
    private List<GameState> statesIncludingSubstates;

    /// <summary>Builds a state from its key, restarting flag, extra screens and systems (in child order).</summary>
    public GameState(EGamestate type, bool isRestarting, IEnumerable<EGamestate> additionalScreens, IEnumerable<GameSystem> systems)
    {
        Type = type;
        IsRestarting = isRestarting;
        this.additionalScreens = [.. additionalScreens];
        statesIncludingSubstates = [this];
        Setup(systems);
        setupedUpdateCalls = [.. setupedUpdateSystems.Select(static system => (Action)system.OnUpdate)];
        setupedFixedUpdateCalls = [.. setupedFixedUpdateSystems.Select(static system => (Action)system.OnFixedUpdate)];
    }

    public EGamestate Type { get; }

    public bool IsRestarting { get; }

    /// <summary>True once its systems were initialized (and, for a restarting state, not disposed since).</summary>
    public bool IsInited { get; private set; }

    public IReadOnlyList<EGamestate> AdditionalScreens => additionalScreens;

    /// <summary>The systems in child order; an entry is null for a system that implements no role interface.</summary>
    public IReadOnlyList<IGameSystem?> Systems => systems;

    public IReadOnlyList<IIniting> InitingSystem => initingSystems;

    public IReadOnlyList<IDisposing> DisposingSystem => disposingSystems;

    /// <summary>The systems the frame dispatch runs: empty until the first activation's deferral has completed.</summary>
    public List<IUpdating> UpdateSystems { get; private set; } = NoUpdates;

    /// <summary>The systems the fixed-step dispatch runs: empty until the first activation's deferral has completed.</summary>
    public List<IFixedUpdating> FixedUpdateSystems { get; private set; } = NoFixedUpdates;

    /// <summary>The entries run while this state is current: begin sub-states, itself, end sub-states.</summary>
    public IReadOnlyList<GameState> StatesIncludingSubstates => statesIncludingSubstates;

    /// <summary>Sets the entries: <paramref name="begin"/>, this state, <paramref name="end"/>. Sub-states' own sub-states are not included.</summary>
    public void ContactStates(IEnumerable<GameState> begin, IEnumerable<GameState> end)
    {
        List<GameState> entries = [.. begin, this, .. end];
        statesIncludingSubstates = entries;
    }

    /// <summary>For each entry in order: its screens, its deferred update lists, its initialization.</summary>
    public void Activate()
    {
        for (var i = 0; i < statesIncludingSubstates.Count; i++)
        {
            var entry = statesIncludingSubstates[i];
            entry.HandleScreens(ReferenceEquals(entry, this));
            entry.DeferUpdatingSystems();
            entry.HandleInit();
        }
    }

    /// <summary>
    /// Ordinary change (<paramref name="ignoreCheck"/> false): disposes the initialized restarting entries and clears
    /// their initialization. Game restart (true): disposes this state's own systems, initialized or not.
    /// </summary>
    public void Deactivate(bool ignoreCheck)
    {
        if (ignoreCheck)
        {
            DisposeSystems();
            return;
        }
        for (var i = 0; i < statesIncludingSubstates.Count; i++)
        {
            var entry = statesIncludingSubstates[i];
            if (!entry.IsRestarting || !entry.IsInited)
                continue;
            entry.DisposeSystems();
            entry.IsInited = false;
        }
    }

    /// <summary>Calls <see cref="IUpdating.OnUpdate"/> of every entry's update list, in order.</summary>
    public void RunUpdate()
    {
        for (var e = 0; e < statesIncludingSubstates.Count; e++)
        {
            var entry = statesIncludingSubstates[e];
            // Read the list on every step: a state change made by a system swaps it for the empty one.
            for (var i = 0; i < entry.updateCalls.Length; i++)
            {
                try
                {
                    entry.updateCalls[i]();
                }
                catch (Exception error)
                {
                    Debug.LogException(error, entry.setupedUpdateSystems[i] as EngineObject);
                }
            }
        }
    }

    /// <summary>Calls <see cref="IFixedUpdating.OnFixedUpdate"/> of every entry's fixed list, in order.</summary>
    public void RunFixedUpdate()
    {
        for (var e = 0; e < statesIncludingSubstates.Count; e++)
        {
            var entry = statesIncludingSubstates[e];
            for (var i = 0; i < entry.fixedUpdateCalls.Length; i++)
            {
                try
                {
                    entry.fixedUpdateCalls[i]();
                }
                catch (Exception error)
                {
                    Debug.LogException(error, entry.setupedFixedUpdateSystems[i] as EngineObject);
                }
            }
        }
    }

    public override string ToString() => $"GameState {Type}";

    private void Setup(IEnumerable<GameSystem> source)
    {
        foreach (var system in source)
        {
            systems.Add(system as IGameSystem);
            if (system is IIniting initing)
                initingSystems.Add(initing);
            if (system is IDisposing disposing)
                disposingSystems.Add(disposing);
            if (system is IUpdating updating)
                setupedUpdateSystems.Add(updating);
            if (system is IFixedUpdating fixedUpdating)
                setupedFixedUpdateSystems.Add(fixedUpdating);
        }
    }

    /// <summary>The state's own entry opens its screen, closing all others; every entry adds its extra screens.</summary>
    private void HandleScreens(bool isOwnEntry)
    {
        if (isOwnEntry)
            UIManager.OpenScreen(Type);
        for (var i = 0; i < additionalScreens.Count; i++)
            UIManager.OpenScreenAdditionaly(additionalScreens[i]);
    }

    private void DeferUpdatingSystems()
    {
        UpdateSystems = NoUpdates;
        FixedUpdateSystems = NoFixedUpdates;
        updateCalls = NoCalls;
        fixedUpdateCalls = NoCalls;
        Engine.Current.Context.Post(RestoreUpdateLists, this);
    }

    private void PrepareUpdatingSystems()
    {
        UpdateSystems = setupedUpdateSystems;
        FixedUpdateSystems = setupedFixedUpdateSystems;
        updateCalls = setupedUpdateCalls;
        fixedUpdateCalls = setupedFixedUpdateCalls;
    }

    private void HandleInit()
    {
        if (!IsRestarting && IsInited)
            return;
        // A system whose init throws is logged and the others still init: the state counts as initialized either way,
        // so a later activation does not init the systems that succeeded a second time.
        for (var i = 0; i < initingSystems.Count; i++)
        {
            try
            {
                initingSystems[i].OnInit();
            }
            catch (Exception error)
            {
                Debug.LogException(error, initingSystems[i] as EngineObject);
            }
        }
        IsInited = true;
    }

    private void DisposeSystems()
    {
        for (var i = 0; i < disposingSystems.Count; i++)
            disposingSystems[i].OnDispose();
    }
}
