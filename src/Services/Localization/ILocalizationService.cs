using Kestle;

namespace Tavrin.Localization;

/// <summary>
/// Role of the localization service: the languages, the active one, translated texts by key, right-to-left
/// ordering, font checks and language-change observers. A key without a translation yields the key itself.
/// Main thread.
/// </summary>
[ServiceTypeKey("servicesFacade/servicesConfig/localizationServiceType", "Tavrin.Localization.LocalizationService")]
[ServiceInitializationConfiguration(true)]
public interface ILocalizationService : ICoreService, IAsyncCoreService
{
    /// <summary>The active language; null before start.</summary>
    ILanguage? ActiveLanguage { get; }

    /// <summary>The supported configured language of that name (ignoring case), else null with a logged reason.</summary>
    ILanguage? GetLanguage(string? name);

    string GetString(string? key);

    string GetString(string? key, string? languageName);

    string GetString(string? key, ILanguage? language);

    /// <summary>The translation used as a composite format over <paramref name="values"/>; a format failure is thrown.</summary>
    /// <exception cref="FormatException">The translation has more placeholders than values, or is malformed.</exception>
    string GetStringFormat(string? key, params string?[] values);

    bool TryGetString(string? key, out string text);

    bool TryGetString(string? key, string? languageName, out string text);

    bool TryGetString(string? key, ILanguage? language, out string text);

    /// <inheritdoc cref="GetStringFormat"/>
    bool TryGetStringFormat(string? key, out string text, params string?[] values);

    /// <summary>The text in visual order for right-to-left display.</summary>
    string ApplyBiDi(string text);

    /// <summary>Same as <see cref="ApplyBiDi(string)"/>; the language is not used.</summary>
    string ApplyBiDi(string text, ILanguage? language);

    void SetActiveLanguage(SystemLanguage systemLanguage);

    void SetActiveLanguage(string? languageName);

    /// <summary>Makes <paramref name="language"/> active and tells the observers, then raises <see cref="LanguageChanged"/>.</summary>
    void SetActiveLanguage(ILanguage? language);

    List<string> GetAllLanguageNames();

    List<ILanguage> GetAllLanguages();

    string[] GetAllLocales(string? languageName);

    string[] GetAllLocales();

    /// <summary>Every translated text of <paramref name="language"/>, in configuration order; empty when it has none.</summary>
    string[] GetAllStrings(ILanguage? language);

    string[] GetAllStrings();

    bool ValidateFont(Font? font, string? languageName);

    /// <summary>Whether <paramref name="font"/> has a glyph for every character of every translation of <paramref name="language"/>.</summary>
    bool FontSupportsLanguage(Font? font, ILanguage? language);

    /// <summary><paramref name="font"/> when it supports the active language, else the default font.</summary>
    Font ValidateFontForCurrentLanguage(Font font);

    void RegisterILanguageChangeObserver(ILanguageChangeObserver observer);

    void UnregisterILanguageChangeObserver(ILanguageChangeObserver observer);

    /// <summary>Raised after the observers heard a change, with the configured record of the new language.</summary>
    event Action<ILanguage?>? LanguageChanged;
}
