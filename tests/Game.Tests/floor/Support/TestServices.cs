/*
 * Runs the service container on a configuration held in memory, so tests touch no real files or
 * preferences. Prepare resets the container and the configuration, then installs the storage and a
 * registry of the listed services; Start does the same and also initializes the core. A test that
 * needs a late start calls Prepare and initializes the core itself. Stop clears what would
 * otherwise carry over to the next test.
 */
using Tavrin;
using Tavrin.Configuration;
using Tavrin.Initialization;

namespace Game.Tests.Floor.Support;

/// <summary>The service container with the given services alone, from an in-memory configuration.</summary>
public static class TestServices
{
    public static void Start(params Type[] services)
    {
        Prepare(services);
        Core.Initialize();
    }

    /// <summary>Sets the container up with the services without starting it.</summary>
    public static void Prepare(params Type[] services) => Prepare("", services);

    /// <summary>The same, with more configuration nodes (JSON members, such as <c>"localization":{...}</c>).</summary>
    public static void Prepare(string nodes, params Type[] services)
    {
        // Both resets come before the new storage and registry are assigned, so what an earlier
        // test left is dropped first.
        Core.Reset();
        ConfigTools.Reset();
        ConfigTools.Storage = new MemoryStorage(nodes);
        var registry = new ServiceRegistry();
        foreach (var service in services)
            registry.Add(service);
        Core.Registry = registry;
    }

    public static void Stop()
    {
        // The recorded events are static and outlive a test, so a later search of them could match
        // an old entry.
        FakeAnalytics.Events.Clear();
        FrameworkStatics.Reset();
    }

    private sealed class MemoryStorage(string nodes) : IConfigStorage
    {
        /// <summary>
        /// Extra nodes are members without outer braces, and the comma is added only when there are
        /// some, which keeps the JSON valid. Automatic start is off, leaving that to an explicit
        /// Core.Initialize.
        /// </summary>
        public string? LoadPackagedText(string resourcePath) =>
            resourcePath == ConfigTools.ConfigResourcePath
                ? "{\"servicesFacade\":{\"initializeCoreAutomatically\":false,\"servicesConfig\":{}}" + (nodes.Length > 0 ? "," + nodes : "") + "}"
                : null;

        public string? ReadPackagedFile(string relativePath) => null;

        public bool PersistentFileExists(string fileName) => false;

        public string? ReadPersistentFile(string fileName) => null;

        public void WritePersistentFile(string fileName, string text)
        {
        }

        public void DeletePersistentFile(string fileName)
        {
        }

        public string GetPreference(string key) => "";

        public void SetPreference(string key, string value)
        {
        }
    }
}
