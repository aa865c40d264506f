namespace Tavrin.Localization;

/// <summary>A translation sheet as the authoring tools cached it; not read at run time.</summary>
[Serializable]
public class TranslationsGoogleSheetCache
{
    public string translationsSheetUrl = "";
    public string translationsSheetName = "";
    public List<LanguageTranslations> languages = new();
}
