namespace Tavrin.Localization;

/// <summary>The translations of one language, authoring-side form.</summary>
[Serializable]
public class LanguageTranslations
{
    public string languageName = "";
    public List<TranslationKeyValue> translationKeyValues = new();
}
