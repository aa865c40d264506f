namespace Tavrin.Localization;

/// <summary>Role of the localization service: the active language and translated texts.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/localizationServiceType", "Tavrin.Localization.LocalizationService")]
[ServiceInitializationConfiguration(true)]
public interface ILocalizationService : ICoreService
{
    /// <summary>The key's text in the active language; a key without a translation yields the key itself.</summary>
    string GetString(string key);
}
