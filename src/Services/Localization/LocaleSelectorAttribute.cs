namespace Tavrin.Localization;

/// <summary>The older name of <see cref="LocalizedStringIdentifierSelectorAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public class LocaleSelectorAttribute : LocalizedStringIdentifierSelectorAttribute;
