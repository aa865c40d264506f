namespace Tavrin.Localization;

/// <summary>Rules for one font, matched to a font by exact name; the first matching entry wins.</summary>
[Serializable]
public class FontConfiguration
{
    public string fontName = "";

    /// <summary>Added to the font's line height by the label layout.</summary>
    public float lineHeightOffset = 1.0f;

    /// <summary>Languages this font must never be used for.</summary>
    public List<string> unsupportedLanguages = new();
}
