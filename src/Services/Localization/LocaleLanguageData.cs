namespace Tavrin.Localization;

/// <summary>The older name of <see cref="LanguageTranslations"/>.</summary>
[Serializable]
public class LocaleLanguageData : LanguageTranslations;
