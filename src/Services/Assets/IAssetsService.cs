namespace Tavrin.Assets;

/// <summary>Role of the remote assets service.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/assetsServiceType", "Tavrin.Assets.AssetsService")]
[ServiceInitializationConfiguration(true)]
public interface IAssetsService : ICoreService
{
}
