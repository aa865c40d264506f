namespace Tavrin.Localization;

/// <summary>The culture names of the languages the engine reports, for languages configured without one.</summary>
public static class LanguageCultureNames
{
    private static readonly Dictionary<string, string> byLanguage = new(StringComparer.Ordinal)
    {
        ["English"] = "en-US", ["Arabic"] = "ar-SA", ["ChineseSimplified"] = "zh-CN", ["ChineseTraditional"] = "zh-HK",
        ["Danish"] = "da-DK", ["Dutch"] = "nl-NL", ["Finnish"] = "fi-FI", ["French"] = "fr-FR",
        ["Hindi"] = "hi-IN", ["Indonesian"] = "id-ID", ["Italian"] = "it-IT", ["Japanese"] = "ja-JP",
        ["Korean"] = "ko-KR", ["Malay"] = "ms-MY", ["Norwegian"] = "nb-NO", ["German"] = "de-DE",
        ["Polish"] = "pl-PL", ["Portuguese"] = "pt-PT", ["Russian"] = "ru-RU", ["Spanish"] = "es-ES",
        ["Swedish"] = "sv-SE", ["Thai"] = "th-TH", ["Turkish"] = "tr-TR", ["Vietnamese"] = "vi-VN",
    };

    /// <summary>The culture name of <paramref name="languageName"/> (exact case), or null.</summary>
    public static string? Find(string? languageName) =>
        languageName is not null && byLanguage.TryGetValue(languageName, out var culture) ? culture : null;
}
