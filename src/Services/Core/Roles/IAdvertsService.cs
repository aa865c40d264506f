namespace Tavrin;

/// <summary>Role of the adverts service; no class fills it in this system.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/advertsServiceType", "Tavrin.Adverts.AdvertsService")]
[ServiceInitializationConfiguration(true)]
public interface IAdvertsService : ICoreService
{
}
