namespace Tavrin;

/// <summary>Role of the store service; no class fills it in this system.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/storeServiceType", "Tavrin.Store.StoreService")]
[ServiceInitializationConfiguration(true)]
public interface IStoreService : ICoreService
{
}
