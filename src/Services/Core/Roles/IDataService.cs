using Tavrin.Utilities;

namespace Tavrin;

/// <summary>
/// Role of the data service: observable values kept in named containers. No class fills it in this system; the
/// members are what the consent service's data backend uses.
/// </summary>
[ServiceTypeKey("servicesFacade/servicesConfig/dataServiceType", "Tavrin.Data.DataService")]
[ServiceInitializationConfiguration(true)]
public interface IDataService : ICoreService
{
    /// <summary>Raised with a container's key once it has been loaded.</summary>
    event Action<string>? ContainerInitialized;

    /// <summary>The key of the container for values kept on the device; empty when none is configured.</summary>
    string DefaultLocalContainerKey { get; }

    bool IsContainerInitialized(string containerKey);

    /// <summary>The value under <paramref name="key"/> in the container, created with <paramref name="defaultValue"/> when absent.</summary>
    SmartProperty<T> GetProperty<T>(string key, T defaultValue, string containerKey);

    /// <summary>Writes the container out; completes with whether that worked.</summary>
    Task<bool> SaveContainer(string containerKey);
}
