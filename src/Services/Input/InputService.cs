using Kestle;

namespace Tavrin.Input;

/// <summary>
/// Creates the persistent "Event System" object that carries the UI event dispatching, when the "inputConfig"
/// node asks for it, and destroys it at stop.
/// </summary>
[RequiredServices]
[InitializeAfterServices(typeof(FilteredLogger.ILoggerConfiguratorService))]
public sealed class InputService : CoreService, IInputService
{
    public const string EventSystemName = "Event System";

    /// <summary>The object created at start, or null.</summary>
    public GameObject? EventSystem { get; private set; }

    protected override void Initialize()
    {
        var config = Core.Config?.GetDeserializedPropertyTree<InputConfig>(InputConfig.ConfigKey) ?? new InputConfig();
        if (!config.createEventSystem)
            return;
        var eventSystem = new GameObject(EventSystemName);
        EngineObject.DontDestroyOnLoad(eventSystem);
        EventSystem = eventSystem;
    }

    protected override void Deinitialize()
    {
        if (EventSystem)
            EngineObject.Destroy(EventSystem);
        EventSystem = null;
    }
}
