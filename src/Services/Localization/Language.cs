using System.Globalization;

namespace Tavrin.Localization;

/// <summary>A language of the "localization" node's <c>languages</c> list.</summary>
[Serializable]
public class Language : ILanguage
{
    public string name = null!;
    public bool isSupported = true;
    public string translatedName = null!;
    public bool rightToLeft;
    public string? cultureInfoName;

    [NonSerialized] private CultureInfo? cultureInfo;

    public string Name => name;

    public string TranslatedName => translatedName;

    public bool RightToLeft => rightToLeft;

    public bool IsSupported => isSupported;

    /// <summary>
    /// <c>cultureInfoName</c>, else the current culture's name; an empty name falls back to the culture of the
    /// language's name in <see cref="LanguageCultureNames"/>, then to the invariant culture, as does a name the
    /// platform rejects. Resolved once and kept.
    /// </summary>
    public CultureInfo CultureInfo => cultureInfo ??= ResolveCulture();

    public override string ToString() => name ?? "";

    private CultureInfo ResolveCulture()
    {
        var cultureName = cultureInfoName ?? CultureInfo.CurrentCulture.Name;
        if (string.IsNullOrEmpty(cultureName))
            cultureName = LanguageCultureNames.Find(name);
        if (string.IsNullOrEmpty(cultureName))
            return CultureInfo.InvariantCulture;
        try
        {
            return CultureInfo.GetCultureInfo(cultureName);
        }
        catch (ArgumentException)
        {
            return CultureInfo.InvariantCulture;
        }
    }
}
