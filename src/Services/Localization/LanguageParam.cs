using Kestle;

namespace Tavrin.Localization;

/// <summary>An event parameter naming a language, for <see cref="LocalizationCommands.SetActiveLanguage"/>.</summary>
public class LanguageParam : Component
{
    public string language = "";
}
