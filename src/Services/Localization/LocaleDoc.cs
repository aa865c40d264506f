namespace Tavrin.Localization;

/// <summary>The older name of <see cref="TranslationsGoogleSheetCache"/>.</summary>
[Serializable]
public class LocaleDoc : TranslationsGoogleSheetCache;
