using Tavrin.Diagnostics;

namespace Tavrin.Localization;

/// <summary>Commands a designer wires to UI events.</summary>
public static class LocalizationCommands
{
    /// <summary>Makes the language named by <paramref name="param"/> active; the localization service must exist.</summary>
    public static void SetActiveLanguage(LanguageParam param)
    {
        ArgumentNullException.ThrowIfNull(param);
        var service = Core.GetService<ILocalizationService>();
        if (service is null)
        {
            Exceptions.Throw(new InvalidOperationException("LocalizationCommands.SetActiveLanguage needs the localization service."));
            return;
        }
        service.SetActiveLanguage(param.language);
    }
}
