/*
 * Stands in for the data service with properties in a dictionary and a list of the container keys
 * passed to SaveContainer. Nothing counts as loaded until the test calls FinishLoading.
 */
using Tavrin;
using Tavrin.Utilities;

namespace Services.Tests.Support;

/// <summary>A data service whose one container loads when the test says so.</summary>
[RequiredServices]
public class FakeDataService : CoreService, IDataService
{
    private bool loaded;

    public event Action<string>? ContainerInitialized;

    public string DefaultLocalContainerKey { get; set; } = "local";

    public Dictionary<(string Container, string Key), object> Properties { get; } = new();

    public List<string> Saved { get; } = new();

    /// <summary>
    /// The key is ignored: one flag answers for every container.
    /// </summary>
    public bool IsContainerInitialized(string containerKey) => loaded;

    /// <summary>
    /// The first request for a key creates the property and fixes its type and default; later
    /// defaults are ignored, and asking with another T fails at the cast.
    /// </summary>
    public SmartProperty<T> GetProperty<T>(string key, T defaultValue, string containerKey)
    {
        if (!Properties.TryGetValue((containerKey, key), out var property))
            Properties[(containerKey, key)] = property = new SmartProperty<T>(defaultValue);
        return (SmartProperty<T>)property;
    }

    public Task<bool> SaveContainer(string containerKey)
    {
        Saved.Add(containerKey);
        return Task.FromResult(true);
    }

    public void FinishLoading()
    {
        // Set before the event is raised, so a handler that asks IsContainerInitialized already
        // gets true.
        loaded = true;
        ContainerInitialized?.Invoke(DefaultLocalContainerKey);
    }

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}
