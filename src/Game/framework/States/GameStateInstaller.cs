using Kestle;

namespace Brannoc;

/// <summary>
/// Builds the game states from the scene's <see cref="GameStateSetuper"/>s when it starts (before
/// <see cref="Bootstrap"/>), registers their systems, activates the start order when the game starts and performs
/// every requested state change.
/// </summary>
/// <remarks>
/// Configuration faults (two systems of one class, two set-ups of one state, a sub-state or start key without a
/// state, an empty start order) fail the start; a refused change is only logged.
/// </remarks>
[ExecutionOrder(StartOrder.StateInstaller)]
public sealed class GameStateInstaller : Behaviour
{
    /// <summary>Start with <see cref="gameStatesOrder"/> when set, else with <see cref="firstGameState"/> alone.</summary>
    public bool useArray;

    public List<EGamestate> gameStatesOrder = [];

    public EGamestate firstGameState = EGamestate.Loading;

    /// <summary>Use every active set-up of the scene when set, else <see cref="gameStateSetupers"/>.</summary>
    public bool getFromScene = true;

    public List<GameStateSetuper> gameStateSetupers = [];

    private readonly List<GameSystem> childSystems = [];
    private FSMProcessor<EGamestate, GameState>? fsm;
    private List<EGamestate> statesOrder = [];

    /// <summary>The state machine, once built.</summary>
    public FSMProcessor<EGamestate, GameState>? Fsm => fsm;

    /// <summary>The start order as built.</summary>
    public IReadOnlyList<EGamestate> StatesOrder => statesOrder;

    /// <summary>Builds the states, the system registry and the machine, and makes the first state current.</summary>
    public void InstallGameStates()
    {
        statesOrder = useArray ? [.. gameStatesOrder] : [firstGameState];
        if (statesOrder.Count == 0)
            throw new InvalidOperationException($"'{Name}': the start order is empty; list at least one state.");
        var machine = new FSMProcessor<EGamestate, GameState>();
        var registry = new SystemRegistry();
#pragma warning disable RS0030 // scene-wide find once, when the scene starts
        var setupers = getFromScene ? FindObjectsByType<GameStateSetuper>() : [.. gameStateSetupers];
#pragma warning restore RS0030

        foreach (var setuper in setupers)
        {
            var systems = CollectSystems(setuper, registry);
            var state = new GameState(setuper.Type, setuper.IsRestarting, setuper.AdditionalScreens, systems);
            machine.AddState(setuper.Type, state, setuper.AllowedTransitions);
        }
        foreach (var setuper in setupers)
        {
            if (!setuper.UseAdditionalStates)
                continue;
            var begin = StatesOf(machine, setuper.AdditionalStatesInTheBegining);
            var end = StatesOf(machine, setuper.AdditionalStatesInTheEnd);
            machine.GetState(setuper.Type).ContactStates(begin, end);
        }

        machine.SetState(statesOrder[0]);
        fsm = machine;
        Bootstrap.SetStates(machine.GetAllStates(), registry, machine.State!);
    }

    /// <summary>The start walk: activates the first state, then changes to each further state of the start order.</summary>
    public void ActivateStates()
    {
        var machine = Machine;
        machine.State!.Activate();
        for (var i = 1; i < statesOrder.Count; i++)
            ChangeGameState(statesOrder[i]);
    }

    /// <summary>
    /// Deactivates the current state, changes to <paramref name="type"/> if the current state allows it (else logs
    /// the refusal) and activates whatever state is then current.
    /// </summary>
    public void ChangeGameState(EGamestate type)
    {
        var machine = Machine;
        machine.State!.Deactivate(false);
        machine.ChangeState(type);
        try
        {
            machine.State!.Activate();
        }
        finally
        {
            // The bootstrap follows the machine even when the activation fails.
            Bootstrap.CurrentState = machine.State;
        }
    }

    protected override void Start()
    {
        InstallGameStates();
        ListenUntilDestroyed(Bootstrap.OnGameStartEvent, ActivateStates);
        ListenUntilDestroyed(Bootstrap.OnStateChangedEvent, ChangeGameState);
    }

    private FSMProcessor<EGamestate, GameState> Machine =>
        fsm ?? throw new InvalidOperationException($"'{Name}': the game states are not built yet.");

    /// <summary>The first game system of each active child of <paramref name="setuper"/>, registered under its class.</summary>
    private List<GameSystem> CollectSystems(GameStateSetuper setuper, SystemRegistry registry)
    {
        childSystems.Clear();
        var transform = setuper.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy || child.GetComponent<GameSystem>() is not { } system)
                continue;
            registry.Register(system);
            childSystems.Add(system);
        }
        return [.. childSystems];
    }

    private static List<GameState> StatesOf(FSMProcessor<EGamestate, GameState> machine, IReadOnlyList<EGamestate> keys)
    {
        var found = new List<GameState>(keys.Count);
        foreach (var key in keys)
            found.Add(machine.GetState(key));
        return found;
    }
}
