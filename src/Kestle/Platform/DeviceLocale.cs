using System.Globalization;

namespace Kestle;

/// <summary>
/// The device's language as the engine reports it. Taken from the process's UI culture until the program (from
/// the phone's locale) or a test sets it; a host without a configured locale (the invariant culture) counts as
/// English, the phone's default locale. Any thread may read it.
/// </summary>
public static class DeviceLocale
{
    private static readonly Dictionary<string, SystemLanguage> byIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian,
        ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian, ["no"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian, ["sh"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese,
        ["hi"] = SystemLanguage.Hindi,
    };

    private static volatile StrongBox<SystemLanguage>? set;

    /// <summary>The device's language.</summary>
    public static SystemLanguage Language => set?.Value ?? FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>Sets the device's language (the program does this from the phone's locale).</summary>
    public static void SetLanguage(SystemLanguage language) => set = new StrongBox<SystemLanguage>(language);

    /// <summary>Back to the process's UI culture. For tests.</summary>
    public static void Reset() => set = null;

    /// <summary>
    /// The language of an ISO 639 code ("ar", "en"), or of a Chinese code with its region or script ("zh-TW",
    /// "zh-Hans"); <see cref="SystemLanguage.Unknown"/> for codes the engine does not know.
    /// </summary>
    public static SystemLanguage FromIsoCode(string? code, string? region = null)
    {
        if (string.IsNullOrEmpty(code))
            return SystemLanguage.Unknown;
        var language = code.Split('-', '_')[0];
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase))
            return IsTraditionalChinese(code, region) ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        return byIsoCode.GetValueOrDefault(language, SystemLanguage.Unknown);
    }

    private static SystemLanguage FromCulture(CultureInfo culture) =>
        culture.Name.Length == 0 ? SystemLanguage.English : FromIsoCode(culture.Name);

    private static bool IsTraditionalChinese(string code, string? region)
    {
        var tag = (code + "-" + region).ToUpperInvariant();
        return tag.Contains("HANT", StringComparison.Ordinal) || tag.Contains("-TW", StringComparison.Ordinal) ||
               tag.Contains("-HK", StringComparison.Ordinal) || tag.Contains("-MO", StringComparison.Ordinal) ||
               tag.Contains("_TW", StringComparison.Ordinal);
    }

    private sealed class StrongBox<T>(T value)
    {
        public T Value { get; } = value;
    }
}
