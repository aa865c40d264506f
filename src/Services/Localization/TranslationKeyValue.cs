namespace Tavrin.Localization;

/// <summary>One translated text of the authoring-side translation collection.</summary>
[Serializable]
public class TranslationKeyValue
{
    public string key = "";
    public string value = "";
}
