namespace Tavrin;

/// <summary>Role of the data service; no class fills it in this system.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/dataServiceType", "Tavrin.Data.DataService")]
[ServiceInitializationConfiguration(true)]
public interface IDataService : ICoreService
{
}
