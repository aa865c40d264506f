namespace Tavrin.Localization;

/// <summary>The older name of <see cref="LocalizationConfigNode"/>.</summary>
[Serializable]
public class LocaleConfigNode : LocalizationConfigNode;
