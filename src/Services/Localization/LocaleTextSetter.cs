namespace Tavrin.Localization;

/// <summary>The older name of <see cref="LocalizedTextSetter"/>.</summary>
public class LocaleTextSetter : LocalizedTextSetter;
