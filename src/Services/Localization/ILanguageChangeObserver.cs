namespace Tavrin.Localization;

/// <summary>Told by the localization service when it registers and unregisters it, and on every language change. Main thread.</summary>
public interface ILanguageChangeObserver
{
    void OnRegisteredToLanguageChanges();

    void OnUnregisteredFromLanguageChanges();

    void OnLanguageChanged(ILanguage language);

    /// <summary>Never called by the service; kept for callers that pass a language name.</summary>
    void OnLanguageChanged(string language);
}
