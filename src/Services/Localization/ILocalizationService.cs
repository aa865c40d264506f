namespace Tavrin.Localization;

/// <summary>Role of the localization service: the active language and translated texts.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/localizationServiceType", "Tavrin.Localization.LocalizationService")]
[ServiceInitializationConfiguration(true)]
public interface ILocalizationService : ICoreService
{
}
