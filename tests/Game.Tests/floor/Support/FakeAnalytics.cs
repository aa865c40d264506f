using Tavrin;
using Tavrin.Configuration;
using Tavrin.Firebase;
using Tavrin.Initialization;

namespace Game.Tests.Floor.Support;

/// <summary>An analytics service that keeps every event it is given.</summary>
public sealed class FakeAnalytics : CoreService, IFirebaseService
{
    public static readonly List<(string Name, IDictionary<string, object> Parameters)> Events = [];

    public string? AppInstanceId { get; set; }

    public void LogEvent(string eventName) => Events.Add((eventName, new Dictionary<string, object>()));

    public void LogEvent(string eventName, IDictionary<string, object> parameters) => Events.Add((eventName, parameters));

    public void LogEventOnce(string eventName) => LogEvent(eventName);

    public void SetConsent(bool hasConsent)
    {
    }

    public void SetUserId(string userId)
    {
    }

    public void SetUserPropertyString(string name, string value)
    {
    }

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }

    /// <summary>Starts the service container with this service and <paramref name="moreServices"/>, from an in-memory configuration.</summary>
    public static void Start(params Type[] moreServices)
    {
        Events.Clear();
        Core.Reset();
        ConfigTools.Reset();
        ConfigTools.Storage = new MemoryStorage();
        var registry = new ServiceRegistry().Add<FakeAnalytics>();
        foreach (var service in moreServices)
            registry.Add(service);
        Core.Registry = registry;
        Core.Initialize();
    }

    public static void Stop()
    {
        Events.Clear();
        Core.Reset();
        ConfigTools.Reset();
    }

    private sealed class MemoryStorage : IConfigStorage
    {
        public string? LoadPackagedText(string resourcePath) =>
            resourcePath == ConfigTools.ConfigResourcePath ? "{\"servicesFacade\":{\"initializeCoreAutomatically\":false,\"servicesConfig\":{}}}" : null;

        public string? ReadPackagedFile(string relativePath) => null;

        public bool PersistentFileExists(string fileName) => false;

        public string? ReadPersistentFile(string fileName) => null;

        public void DeletePersistentFile(string fileName)
        {
        }

        public string GetPreference(string key) => "";

        public void SetPreference(string key, string value)
        {
        }
    }
}
