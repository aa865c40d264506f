/*
 * Looks up translated texts by key and lists all texts of a language. The single-text methods meet
 * in TryLookUp, which always fills the text, so callers have something to show even when it
 * returns false. Overloads without a language use ActiveLanguage, and those with a language name
 * resolve it through GetLanguage first. Only the format methods replace placeholders; the others
 * return the translation as stored.
 */
using System.Globalization;
using Tavrin.FilteredLogger;

namespace Tavrin.Localization;

public partial class LocalizationService
{
    public string GetString(string? key) => GetString(key, ActiveLanguage);

    public string GetString(string? key, string? languageName) => GetString(key, GetLanguage(languageName));

    public string GetString(string? key, ILanguage? language)
    {
        // The result can be ignored because a failed look-up has already put the key or a
        // diagnostic text in text.
        TryGetString(key, language, out var text);
        return text;
    }

    public bool TryGetString(string? key, out string text) => TryGetString(key, ActiveLanguage, out text);

    public bool TryGetString(string? key, string? languageName, out string text) => TryGetString(key, GetLanguage(languageName), out text);

    public bool TryGetString(string? key, ILanguage? language, out string text) =>
        TryLookUp(key, language, "Language passed to 'TryGetString' is null.", out text);

    public string GetStringFormat(string? key, params string?[] values)
    {
        TryGetStringFormat(key, out var text, values);
        return text;
    }

    public bool TryGetStringFormat(string? key, out string text, params string?[] values)
    {
        // A failed look-up returns before formatting, so a key containing braces is never parsed
        // as a format.
        if (!TryLookUp(key, ActiveLanguage, "Language passed to 'TryGetStringFormat' is null.", out text))
            return false;
        // The string array serves as the argument list itself: "{0} of {1}" with "3" and "10"
        // gives "3 of 10".
        text = string.Format(ActiveLanguage?.CultureInfo ?? CultureInfo.CurrentCulture, text, values);
        return true;
    }

    public string[] GetAllLocales(string? languageName) => GetAllStrings(GetLanguage(languageName));

    public string[] GetAllLocales() => GetAllStrings();

    public string[] GetAllStrings(ILanguage? language)
    {
        var texts = language is null ? null : controller.TranslationsOf(language);
        if (texts is null)
            return [];
        var all = new string[texts.Properties.Count];
        var i = 0;
        // Null values become empty strings, so the font scan can read each text's length.
        foreach (var property in texts.Properties.Values)
            all[i++] = property.Value ?? "";
        return all;
    }

    /// <summary>
    /// Looks the active language up again by name, so one that GetLanguage no longer finds yields
    /// an empty array.
    /// </summary>
    public string[] GetAllStrings() => GetAllStrings(ActiveLanguage is null ? null : GetLanguage(ActiveLanguage.Name));

    /// <summary>The translation of <paramref name="key"/>; on failure the key or, when the node asks for it, a diagnostic text.</summary>
    private bool TryLookUp(string? key, ILanguage? language, string nullLanguageWarning, out string text)
    {
        var debug = controller.configNode.returnDebugInfoInLocalizedStrings;
        if (string.IsNullOrEmpty(key))
        {
            text = debug ? "key is empty" : "";
            return false;
        }
        if (language is null)
        {
            Log.Warning(nullLanguageWarning);
            text = debug ? "language is null / " + key : key;
            return false;
        }
        if (controller.TranslationsOf(language) is { } texts && texts.Properties.TryGetValue(key, out var translation))
        {
            // A key stored with a null value still counts as found and gives an empty text.
            text = translation.Value ?? "";
            return true;
        }
        Log.WarningFormat("Key '{0}' not found in localization data for '{1}'", key, language.Name);
        text = debug ? "key not found in lang " + language.Name + " / " + key : key;
        return false;
    }
}
