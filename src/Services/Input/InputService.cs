using Kestle;

namespace Tavrin.Input;

/// <summary>
/// Creates the persistent "Event System" object with the engine's UI event dispatcher, when the "inputConfig"
/// node asks for it, and destroys it at stop. The engine's dispatcher reads pointers itself, so there is no
/// separate input module. A scene that carries its own dispatcher needs the node's <c>createEventSystem</c> off,
/// or presses would be routed twice.
/// </summary>
[RequiredServices]
[InitializeAfterServices(typeof(FilteredLogger.ILoggerConfiguratorService))]
public sealed class InputService : CoreService, IInputService
{
    public const string EventSystemName = "Event System";

    /// <summary>The object created at start, or null.</summary>
    public GameObject? EventSystem { get; private set; }

    /// <summary>The dispatcher on <see cref="EventSystem"/>, or null.</summary>
    public Kestle.EventSystem? Dispatcher { get; private set; }

    protected override void Initialize()
    {
        var config = Core.Config?.GetDeserializedPropertyTree<InputConfig>(InputConfig.ConfigKey) ?? new InputConfig();
        if (!config.createEventSystem)
            return;
        var eventSystem = new GameObject(EventSystemName);
        EngineObject.DontDestroyOnLoad(eventSystem);
        Dispatcher = eventSystem.AddComponent<Kestle.EventSystem>();
        EventSystem = eventSystem;
    }

    protected override void Deinitialize()
    {
        if (Dispatcher && EventSystem)
            EngineObject.Destroy(EventSystem);
        Dispatcher = null;
        EventSystem = null;
    }
}
