using Brannoc;
using Kestle;

namespace Game.Tests.Support;

/// <summary>
/// A small game scene built in code: screen manager and screens, the installers, one set-up object per state with a
/// child per system, and <see cref="Bootstrap"/>. Register it, load it, then step a frame to run the start sequence.
/// </summary>
public sealed class TestScene
{
    private readonly List<StateSpec> states = [];
    private readonly List<(EGamestate Type, Type Class, Action<UIScreen>? SetUp)> screens = [];

    /// <summary>The start order of the state installer.</summary>
    public List<EGamestate> StartOrder { get; } = [EGamestate.Loading];

    public GameConfig? Config { get; set; }

    /// <summary>Designer assets injected after the shared records.</summary>
    public List<EngineObject> AdditionalInjections { get; } = [];

    /// <summary>More objects to build with the scene.</summary>
    public Action? Extra { get; set; }

    /// <summary>Adds a state whose systems are one child object each, in order.</summary>
    public StateSpec State(EGamestate type, params Type[] systems)
    {
        var spec = new StateSpec(type, systems);
        states.Add(spec);
        return spec;
    }

    /// <summary>
    /// Adds a screen of <paramref name="screenClass"/> for <paramref name="type"/>, with a "Root" child;
    /// <paramref name="setUp"/> fills in its widgets before the scene wakes.
    /// </summary>
    public TestScene Screen(EGamestate type, Type? screenClass = null, Action<UIScreen>? setUp = null)
    {
        screens.Add((type, screenClass ?? typeof(UIScreen), setUp));
        return this;
    }

    /// <summary>Registers the scene under <paramref name="buildIndex"/>.</summary>
    public void Register(Engine engine, int buildIndex = 0) => engine.Scenes.Register(buildIndex, "Test", _ => Build());

    /// <summary>Registers and loads the scene and steps one frame, so the start sequence has run.</summary>
    public void Start(Engine engine)
    {
        Register(engine);
        engine.Scenes.LoadNow(0);
        engine.Step();
    }

    private void Build()
    {
        var ui = new GameObject("UI");
        ui.AddComponent<UIManager>();
        foreach (var (type, screenClass, setUp) in screens)
        {
            var screen = new GameObject($"{type} Screen");
            screen.Transform.SetParent(ui.Transform);
            var component = (UIScreen)screen.AddComponent(screenClass);
            component.type = type;
            new GameObject("Root").Transform.SetParent(screen.Transform);
            setUp?.Invoke(component);
        }

        var installers = new GameObject("Installers");
        var stateInstaller = installers.AddComponent<GameStateInstaller>();
        stateInstaller.useArray = true;
        stateInstaller.gameStatesOrder = [.. StartOrder];
        installers.AddComponent<PlayerDataInstaller>();
        installers.AddComponent<InjectionsInstaller>().additionalInjections = [.. AdditionalInjections];

        var statesRoot = new GameObject("States");
        foreach (var spec in states)
        {
            var stateObject = new GameObject(spec.Type.ToString());
            stateObject.Transform.SetParent(statesRoot.Transform);
            var setuper = stateObject.AddComponent<GameStateSetuper>();
            setuper.type = spec.Type;
            setuper.isRestarting = spec.Restarting;
            setuper.allowedTransitions = [.. spec.Allowed];
            setuper.useAdditionalStates = spec.Begin.Count + spec.End.Count > 0;
            setuper.additionalStatesInTheBegining = [.. spec.Begin];
            setuper.additionalStatesInTheEnd = [.. spec.End];
            setuper.useAdditionalScreens = spec.AdditionalScreens.Count > 0;
            setuper.additionalScreens = [.. spec.AdditionalScreens];
            foreach (var system in spec.Systems)
            {
                var child = new GameObject(system.Name);
                child.Transform.SetParent(stateObject.Transform);
                child.AddComponent(system);
                if (spec.Inactive.Contains(system))
                    child.SetActive(false);
            }
        }

        Extra?.Invoke();

        var bootstrap = new GameObject("Bootstrap").AddComponent<Bootstrap>();
        bootstrap.config = Config;
    }
}

/// <summary>One state of a <see cref="TestScene"/>.</summary>
public sealed class StateSpec(EGamestate type, Type[] systems)
{
    public EGamestate Type { get; } = type;

    public IReadOnlyList<Type> Systems { get; } = systems;

    public List<EGamestate> Allowed { get; } = [];

    public List<EGamestate> Begin { get; } = [];

    public List<EGamestate> End { get; } = [];

    public List<EGamestate> AdditionalScreens { get; } = [];

    /// <summary>Systems whose child object starts inactive.</summary>
    public HashSet<Type> Inactive { get; } = [];

    public bool Restarting { get; private set; }

    public StateSpec Allow(params EGamestate[] next)
    {
        Allowed.AddRange(next);
        return this;
    }

    public StateSpec Restart()
    {
        Restarting = true;
        return this;
    }

    public StateSpec WithBegin(params EGamestate[] subStates)
    {
        Begin.AddRange(subStates);
        return this;
    }

    public StateSpec WithEnd(params EGamestate[] subStates)
    {
        End.AddRange(subStates);
        return this;
    }

    public StateSpec WithScreens(params EGamestate[] screens)
    {
        AdditionalScreens.AddRange(screens);
        return this;
    }

    public StateSpec WithInactive(Type system)
    {
        Inactive.Add(system);
        return this;
    }
}
