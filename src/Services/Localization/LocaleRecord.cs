namespace Tavrin.Localization;

/// <summary>The older name of <see cref="TranslationKeyValue"/>.</summary>
[Serializable]
public class LocaleRecord : TranslationKeyValue;
