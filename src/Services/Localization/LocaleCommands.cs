/*
 * Forwards the older command to LocalizationCommands after logging a warning, so null checks and
 * the service look-up happen there.
 */
using Tavrin.FilteredLogger;

namespace Tavrin.Localization;

/// <summary>The older form of <see cref="LocalizationCommands"/>.</summary>
public static class LocaleCommands
{
    public static void SetActiveLanguage(LanguageParam param)
    {
        Log.Warning("LocaleCommands is obsolete and will be removed in the future. Use LocalizationCommands instead.");
        LocalizationCommands.SetActiveLanguage(param);
    }
}
