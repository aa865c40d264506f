using Kestle;
using Tavrin.Assets;
using Tavrin.Configuration;
using Tavrin.FilteredLogger;
using Tavrin.Initialization;
using Tavrin.Input;
using Tavrin.Localization;
using Tavrin.Serialization.Json;

namespace Tavrin;

/// <summary>
/// The service container: it owns every framework service for the life of the process. It is set up on first
/// use (normally by <see cref="OnEngineLoaded"/> after the first scene loads) and, when the "servicesFacade" node
/// asks for it, starts the services at once. Services are reached with <see cref="GetService{T}"/>.
/// Main thread only.
/// </summary>
public static class Core
{
    private static CoreInitializer? initializer;
    private static bool settingUp;
    private static ServiceRegistry registry = ServiceRegistry.CreateDefault();

    public static event Action? WillInitialize;
    public static event Action? InitializationSucceeded;
    public static event Action? InitializationFailed;
    public static event Action? WillDeinitialize;
    public static event Action? Deinitialized;

    /// <summary>The service types the container chooses from. Add higher layers' services before the engine loads.</summary>
    public static ServiceRegistry Registry
    {
        get => registry;
        set => registry = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The initializer, created when the container is first touched.</summary>
    public static CoreInitializer CoreInitializer => EnsureSetUp();

    /// <summary>The loaded configuration.</summary>
    public static Config? Config { get; private set; }

    public static IDataService? Data { get; private set; }

    public static IHostService? Host { get; private set; }

    public static IActivityService? Activity { get; private set; }

    public static IStateService? States { get; private set; }

    public static IInputService? Input { get; private set; }

    public static IAssetsService? Assets { get; private set; }

    public static IAdvertsService? Adverts { get; private set; }

    public static IAudioService? Audio { get; private set; }

    public static ILocalizationService? Localization { get; private set; }

    public static ILocalizationService? Locale => Localization;

    public static IPluginsService? Plugins { get; private set; }

    public static IStoreService? Store { get; private set; }

    public static IUIService? UI { get; private set; }

    public static ILoggerConfiguratorService? LoggerConfigurator { get; private set; }

    public static IRemoteConfigHandler? RemoteConfigHandler { get; private set; }

    /// <summary>The name of the framework's own scene.</summary>
    public const string SceneName = "Core";

    /// <summary>The framework's own scene "Core", made when it is first asked for and no such scene is loaded.</summary>
    public static Scene Scene => FindScene() ?? SceneManager.CreateScene(SceneName);

    public static bool IsShuttingDown { get; private set; }

    public static bool IsDeinitializing { get; private set; }

    public static bool IsInitialized => EnsureSetUp().IsInitialized;

    public static bool IsInitializing => EnsureSetUp().IsInitializing;

    /// <summary>The engine's load hook, called once after the first scene has loaded; it sets the container up.</summary>
    public static void OnEngineLoaded() => _ = IsInitialized;

    public static void Initialize() => Initialize(null);

    /// <summary>
    /// Starts the framework; <paramref name="callback"/> gets the result after <see cref="InitializationSucceeded"/>
    /// or <see cref="InitializationFailed"/> was raised. While starting or started nothing happens (no callback).
    /// </summary>
    public static void Initialize(Action<bool>? callback)
    {
        var core = EnsureSetUp();
        if (core.IsInitialized || core.IsInitializing)
            return;
        Raise(WillInitialize, nameof(WillInitialize));
        try
        {
            core.LoadLocalConfiguration();
        }
        catch (Exception failure)
        {
            Log.Error(DescribeConfigurationFailure(failure));
            OnFinished(false, callback);
            return;
        }
        core.Initialize(result => OnFinished(result, callback));
    }

    public static void Deinitialize() => Deinitialize(null);

    /// <summary>
    /// Stops the framework: the root objects of the "Core" scene are destroyed, then the services stop in reverse
    /// start order, keeping their instances.
    /// </summary>
    public static void Deinitialize(Action? callback)
    {
        Raise(WillDeinitialize, nameof(WillDeinitialize));
        IsDeinitializing = true;
        if (FindScene() is { } scene)
        {
            foreach (var root in scene.GetRootGameObjects())
                EngineObject.Destroy(root);
        }
        EnsureSetUp().Deinitialize(false, () =>
        {
            IsDeinitializing = false;
            Raise(Deinitialized, nameof(Deinitialized));
            callback?.Invoke();
        });
    }

    private static Scene? FindScene() =>
        Engine.HasCurrent && SceneManager.GetSceneByName(SceneName) is { IsLoaded: true } scene ? scene : null;

    public static void ShutDown(bool clearServiceInstances) => ShutDown(clearServiceInstances, null);

    /// <summary>Stops the framework, optionally dropping the service instances.</summary>
    public static void ShutDown(bool clearServiceInstances, Action? callback)
    {
        IsShuttingDown = true;
        Raise(WillDeinitialize, nameof(WillDeinitialize));
        IsDeinitializing = true;
        EnsureSetUp().Deinitialize(clearServiceInstances, () =>
        {
            IsDeinitializing = false;
            IsShuttingDown = false;
            Raise(Deinitialized, nameof(Deinitialized));
            callback?.Invoke();
        });
    }

    /// <summary>
    /// The instance of the first service, in start order, whose class is or derives from or implements
    /// <typeparamref name="T"/>, started or not; null when there is none or no start has built the list yet.
    /// </summary>
    public static T? GetService<T>()
        where T : class =>
        EnsureSetUp().GetService<T>();

    /// <summary>Forwards a "back" request to the window or state service; neither exists in this system.</summary>
    public static void RequestBack()
    {
    }

    /// <summary>
    /// Forgets everything: the initializer, services, properties, events and the default registry, as in a fresh
    /// process. The next touch sets the container up again. For tests.
    /// </summary>
    public static void Reset()
    {
        initializer = null;
        settingUp = false;
        registry = ServiceRegistry.CreateDefault();
        WillInitialize = InitializationSucceeded = InitializationFailed = WillDeinitialize = Deinitialized = null;
        Config = null;
        Data = null;
        Host = null;
        Activity = null;
        States = null;
        Input = null;
        Assets = null;
        Adverts = null;
        Audio = null;
        Localization = null;
        Plugins = null;
        Store = null;
        UI = null;
        LoggerConfigurator = null;
        RemoteConfigHandler = null;
        IsShuttingDown = false;
        IsDeinitializing = false;
    }

    /// <summary>One-time set-up: creates the initializer and, when the configuration asks for it, starts the framework.</summary>
    private static CoreInitializer EnsureSetUp()
    {
        if (initializer is not null)
            return initializer;
        initializer = new CoreInitializer(typeof(Core), () => registry);
        if (settingUp)
            return initializer;
        settingUp = true;
        var automatic = true;
        try
        {
            initializer.LoadLocalConfiguration();
            automatic = initializer.ServicesFacadeConfig.initializeCoreAutomatically;
        }
        catch (Exception)
        {
            // Not knowing whether to start, start: the start fails on the same configuration and reports it.
        }
        if (automatic)
            Initialize();
        return initializer;
    }

    /// <summary>The error of a configuration that cannot be loaded, naming the node where its text broke.</summary>
    private static string DescribeConfigurationFailure(Exception failure) => failure is InvalidJsonFormatException { Path: { } path }
        ? $"Core initialization failed: the configuration is malformed {(path.Length == 0 ? "at its top level" : $"in node '{path}'")}.\n{failure.Message}"
        : "Core initialization failed: the configuration could not be loaded.\n" + failure.Message;

    private static void OnFinished(bool result, Action<bool>? callback)
    {
        Raise(result ? InitializationSucceeded : InitializationFailed, result ? nameof(InitializationSucceeded) : nameof(InitializationFailed));
        callback?.Invoke(result);
    }

    /// <summary>Raises an event; a failing subscriber is logged and the others still hear it.</summary>
    private static void Raise(Action? handlers, string name)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception failure)
            {
                Log.ErrorFormat("A handler of Core.{0} failed:\n{1}", name, failure);
            }
        }
    }
}
