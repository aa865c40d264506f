using Brannoc.Pooling;
using Kestle;

namespace Brannoc;

/// <summary>
/// The scene's entry component and the game's static access point: starts the first game state, hands every
/// frame and fixed step to the current state, and offers state changes, system look-up and saving.
/// </summary>
/// <remarks>
/// At creation it clears its four events and the class-wide sets, so a reloaded scene starts with no stale
/// listeners. When it starts (after the installers, see <see cref="StartOrder"/>) it appends the configuration and
/// a fresh <see cref="GameData"/> to the injection list, raises <see cref="OnGamePreStartEvent"/> (injection) and
/// then <see cref="OnGameStartEvent"/> (the first state is activated). Static state keeps its last values across a
/// reload until the new scene overwrites it. Main thread only.
/// </remarks>
[ExecutionOrder(StartOrder.Bootstrap)]
public sealed class Bootstrap : Behaviour
{
    private static readonly List<object> injectionList = [];
    private static IReadOnlyList<GameState> states = [];

    /// <summary>The designer configuration, injected into every system.</summary>
    public GameConfig? config;

    /// <summary>Raised by <see cref="SaveGame"/>; the player-data installer writes the saved record on it.</summary>
    public static ClassEvent OnSaveEvent = new();

    /// <summary>Raised when the game starts, before the first state: injection runs on it.</summary>
    public static ClassEvent OnGamePreStartEvent = new();

    /// <summary>Raised when the game starts: the state installer activates the start order on it.</summary>
    public static ClassEvent OnGameStartEvent = new();

    /// <summary>Raised by <see cref="ChangeGameState"/> with the requested state; the state installer changes on it.</summary>
    public static ClassEvent<EGamestate> OnStateChangedEvent = new();

    /// <summary>The objects injected into the systems, oldest first; kept for the whole run, so the newest win.</summary>
    public static IReadOnlyList<object> ItemsToInject => injectionList;

    /// <summary>Every game state of the scene, in building order.</summary>
    public static IReadOnlyList<GameState> GameStates => states;

    /// <summary>The scene's systems by class.</summary>
    public static SystemRegistry Systems { get; private set; } = new();

    private static int saveBatches;
    private static bool savePending;
    private static bool saveAtFrameEnd;

    // The engine whose frame ends hand the saves put off to the preference store, while a bootstrap of it is alive.
    private static Engine? frameEngine;
    private static readonly Action FlushAtFrameEnd = AtFrameEnd;
    private static readonly Action WriteOwedSave = FlushSave;

    internal static GameState? CurrentState { get; set; }

    internal static EGamestate LastState { get; private set; }

    /// <summary>
    /// Asks every listener to save. Game systems call it after every change of saved progress. Inside a
    /// <see cref="BatchSaves"/> the save waits for the batch's end; inside a frame of the engine a running
    /// <see cref="Bootstrap"/> belongs to, the frame's end marks the saved record changed in the preference store
    /// without writing it (<see cref="PreferenceStore.DeferText"/>): the record is written once, when the store's
    /// background write falls due (at the first frame end after that), or before the store's saved text is read or
    /// put on the disk; outside a frame it is synchronous.
    /// </summary>
    /// <remarks>
    /// The record reaches the preference store before anything can read it or put it on the disk: a pause or quit
    /// (the player-data installer flushes on them, before the engine writes the store), the installer's
    /// destruction (a scene load), <see cref="FlushSave"/>, a read of the saved text or a save of the store on
    /// the main thread all write a pending save first.
    /// </remarks>
    public static void SaveGame()
    {
        if (saveBatches > 0)
        {
            savePending = true;
            return;
        }
        if (frameEngine is { InFrame: true })
        {
            saveAtFrameEnd = true;
            return;
        }
        saveAtFrameEnd = false;
        OnSaveEvent.Invoke();
    }

    /// <summary>Writes a save a frame put off, now; nothing when none waits.</summary>
    public static void FlushSave()
    {
        if (!saveAtFrameEnd)
            return;
        saveAtFrameEnd = false;
        OnSaveEvent.Invoke();
    }

    // A save the frame asked for is owed to the store, which asks for it when its write falls due.
    private static void AtFrameEnd()
    {
        if (!saveAtFrameEnd)
            return;
        if (!Preferences.IsOpen)
        {
            FlushSave();
            return;
        }
        var store = Preferences.Store;
        if (store.IsTextWanted)
            store.WriteOwedText();
        if (saveAtFrameEnd)
            store.DeferText(PlayerDataInstaller.SaveKey, WriteOwedSave);
    }

    /// <summary>
    /// Gathers the saves asked for until the result is disposed into one save at its end, so that changes made
    /// together (a payment and the level it bought) reach the saved record together. Batches may nest.
    /// </summary>
    public static SaveBatch BatchSaves()
    {
        saveBatches++;
        return new SaveBatch();
    }

    internal static void EndSaveBatch()
    {
        if (saveBatches == 0 || --saveBatches > 0 || !savePending)
            return;
        savePending = false;
        SaveGame();
    }

    /// <summary>
    /// Requests a change to <paramref name="type"/>: remembers the current state as the last one, then the state
    /// installer deactivates the current state, changes if the current state allows it (else logs an error) and
    /// activates whatever state is then current.
    /// </summary>
    public static void ChangeGameState(EGamestate type)
    {
        LastState = GetCurrentGamestate();
        OnStateChangedEvent.Invoke(type);
    }

    /// <summary>The current state's key, or 0 before the state installer has built the states.</summary>
    public static EGamestate GetCurrentGamestate() => CurrentState?.Type ?? default;

    /// <summary>The state that was current before the last change request; 0 until the first request.</summary>
    public static EGamestate GetLastGamestate() => LastState;

    /// <summary>The registered system whose exact class is <typeparamref name="T"/>; registered before any state initializes.</summary>
    /// <exception cref="KeyNotFoundException">No system of that class is registered.</exception>
    public static T GetSystem<T>() where T : GameSystem => Systems.Get<T>();

    /// <summary>
    /// Tears the running game down and loads the scene with build index <paramref name="sceneIndex"/> at the end of
    /// the frame: every state's own systems are disposed, the game is saved and the pools are cleared first.
    /// </summary>
    public static void GameRestart(int sceneIndex)
    {
        for (var i = 0; i < states.Count; i++)
            states[i].Deactivate(true);
        SaveGame();
        PoolingSystem.Clear();
        SceneManager.LoadScene(sceneIndex);
    }

    /// <summary>Forgets every static: events, states, systems, the injection list, the last state. For tests.</summary>
    public static void ResetStatics()
    {
        ClearEvents();
        injectionList.Clear();
        states = [];
        Systems = new SystemRegistry();
        CurrentState = null;
        LastState = default;
        saveBatches = 0;
        savePending = false;
        saveAtFrameEnd = false;
        UnhookFrameEnd();
    }

    /// <summary>Appends an object to the injection list; installers call it before the game starts.</summary>
    internal static void AddInjection(object item) => injectionList.Add(item);

    /// <summary>Publishes the states the state installer built.</summary>
    internal static void SetStates(IReadOnlyList<GameState> gameStates, SystemRegistry systems, GameState current)
    {
        states = gameStates;
        Systems = systems;
        CurrentState = current;
    }

    protected override void Awake()
    {
        // A save an earlier scene's frame put off is written by that scene's record before its listener is cleared.
        FlushSave();
        ClearEvents();
        ClassWideSets.ClearAll();
        GameServices.Current.Connect();
        UnhookFrameEnd();
        frameEngine = Engine.Current;
        frameEngine.FrameEnded += FlushAtFrameEnd;
    }

    protected override void OnDestroy()
    {
        FlushSave();
        if (ReferenceEquals(frameEngine, Engine.HasCurrent ? Engine.Current : null))
            UnhookFrameEnd();
    }

    private static void UnhookFrameEnd()
    {
        if (frameEngine is null)
            return;
        frameEngine.FrameEnded -= FlushAtFrameEnd;
        frameEngine = null;
    }

    protected override void Start()
    {
        if (config is not null)
            AddInjection(config);
        AddInjection(GameServices.Current);
        AddInjection(new GameData());
        OnGamePreStartEvent.Invoke();
        OnGameStartEvent.Invoke();
    }

    protected override void Update() => CurrentState?.RunUpdate();

    protected override void FixedUpdate() => CurrentState?.RunFixedUpdate();

    private static void ClearEvents()
    {
        OnSaveEvent.Clear();
        OnGamePreStartEvent.Clear();
        OnGameStartEvent.Clear();
        OnStateChangedEvent.Clear();
    }
}
