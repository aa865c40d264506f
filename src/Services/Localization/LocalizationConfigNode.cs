using System.Globalization;
using Tavrin.Configuration;

namespace Tavrin.Localization;

/// <summary>
/// The "localization" node: the languages, the start-language rules, the translations (read raw from the
/// node's "languageTranslationsCollection" sub-tree) and the font rules.
/// </summary>
/// <remarks>Defaults: English only (en-US, left-to-right), no translations, one font rule "Arial" with offset 0.94873.</remarks>
public class LocalizationConfigNode : ConfigNode
{
    public const string ConfigKey = "localization";
    public const string DefaultNodeFileName = "Localization Config Node";
    public const string TranslationsKey = "languageTranslationsCollection";

    /// <summary>Editor runs only: detect the system language instead of using <see cref="defaultLanguage"/>.</summary>
    public bool useSystemLanguageDetectionInEditor;

    /// <summary>Authoring tools only.</summary>
    public string languagesSheetUrl = "";

    public string languagesDocSheetName = "languages";
    public List<TranslationsGoogleSheetCache> translationsGoogleSheetCache = new();

    /// <summary>Editor runs only: start with <see cref="activeEditorLanguage"/> and never store changes.</summary>
    public bool forceEditorLanguage;

    public string activeEditorLanguage = "English";

    /// <summary>Start with <see cref="defaultLanguage"/> instead of the device's language.</summary>
    public bool forceDefaultLanguage;

    /// <summary>The first fallback when the stored or device language is not configured.</summary>
    public string defaultLanguage = "English";

    /// <summary>Failed look-ups answer diagnostic texts instead of the key.</summary>
    public bool returnDebugInfoInLocalizedStrings;

    public List<Language> languages =
    [
        new Language { name = "English", translatedName = "English", cultureInfoName = "en-US" },
    ];

    public LanguageTranslationsCollection languageTranslationsCollection = new();

    public List<FontConfiguration> fontsConfiguration =
    [
        new FontConfiguration { fontName = "Arial", lineHeightOffset = 0.94873f },
    ];

    public override string Key => ConfigKey;

    public override bool SupportsGoogleSheets => false;

    public override bool WantsExternalUpdates => false;

    /// <summary>The name of a language's translations sub-tree: the name lower-cased with invariant rules.</summary>
    public static string ConvertLanguageToConfigString(string languageName) => languageName.ToLower(CultureInfo.InvariantCulture);

    /// <summary>Same as <see cref="ConvertLanguageToConfigString"/>; the older spelling.</summary>
    public static string ConverLanguageToConfigString(string languageName) => ConvertLanguageToConfigString(languageName);

    /// <summary>The first font rule whose name equals <paramref name="fontName"/> exactly, or null; null entries are no rules.</summary>
    public FontConfiguration? FindFontConfiguration(string fontName)
    {
        foreach (var entry in fontsConfiguration ?? [])
        {
            if (entry is not null && string.Equals(entry.fontName, fontName, StringComparison.Ordinal))
                return entry;
        }
        return null;
    }
}
