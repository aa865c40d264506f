namespace Tavrin.Localization;

/// <summary>What the service has learnt of one font: the languages checked, and of those the ones it can show.</summary>
public sealed class FontValidationData
{
    public readonly List<string> supportedLanguage = new();
    public readonly List<string> checkedLanguages = new();
}
