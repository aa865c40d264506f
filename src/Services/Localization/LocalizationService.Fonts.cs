/*
 * Decides whether a font can display a language by testing the characters of its translations, and
 * substitutes the default font when the active language fails. The public checks all end in
 * FontSupportsLanguage, which asks the font rules first, then the remembered results, and only
 * then scans the texts from GetAllStrings. The scan stops at the first missing glyph, and its
 * result is kept per font and language name.
 */
using Kestle;
using Tavrin.Diagnostics;
using Tavrin.FilteredLogger;
using Tavrin.Utilities;

namespace Tavrin.Localization;

public partial class LocalizationService
{
    private const string CurlyBracketsWarning = "Incorrect curly brackets sequence in phrase '{0}'";

    /// <summary>
    /// Keyed by reference, so two Font objects with the same name are scanned and remembered
    /// separately.
    /// </summary>
    private readonly Dictionary<Font, FontValidationData> fontSupport = new(ReferenceEqualityComparer.Instance);

    public bool ValidateFont(Font? font, string? languageName) => FontSupportsLanguage(font, GetLanguage(languageName));

    public Font ValidateFontForCurrentLanguage(Font font) =>
        ActiveLanguage is not null && FontSupportsLanguage(font, ActiveLanguage) ? font : FontUtility.DefaultFont;

    /// <summary>
    /// Scans every translation of the language once per font: placeholders ("{0}") are not checked, "{{" and "}}"
    /// are literal braces, and the first missing glyph marks the language unsupported for good.
    /// </summary>
    public bool FontSupportsLanguage(Font? font, ILanguage? language)
    {
        if (language is null)
        {
            Exceptions.Throw(new ArgumentException("Language cannot be null", nameof(language)));
            return false;
        }
        if (font is null)
        {
            Exceptions.Throw(new ArgumentException("Font to validate cannot be null", nameof(font)));
            return false;
        }
        // The configured exclusion comes before the remembered results, so an excluded language is
        // refused without any scan or entry.
        if (controller.configNode.FindFontConfiguration(font.Name) is { } rules && rules.unsupportedLanguages?.Contains(language.Name) == true)
            return false;
        if (!fontSupport.TryGetValue(font, out var validation))
            fontSupport[font] = validation = new FontValidationData();
        if (validation.checkedLanguages.Contains(language.Name))
            return validation.supportedLanguage.Contains(language.Name);

        // Recorded before the scan so that an early return leaves the language checked but not
        // supported, which later calls read as false. A language with no translations passes the
        // loop and counts as supported.
        validation.checkedLanguages.Add(language.Name);
        foreach (var text in GetAllStrings(language))
        {
            if (!HasEveryGlyph(font, text))
                return false;
        }
        validation.supportedLanguage.Add(language.Name);
        return true;
    }

    /// <summary>
    /// Walks the text as a composite format: in "{{0}} {1}" the characters {, 0, } and the space
    /// are tested, while the final {1} is skipped. Malformed braces only log a warning; a missing
    /// glyph alone gives false.
    /// </summary>
    private static bool HasEveryGlyph(Font font, string text)
    {
        var inPlaceholder = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var next = i + 1 < text.Length ? text[i + 1] : '\0';
            var hasNext = i + 1 < text.Length;
            switch (c)
            {
                case '{' when inPlaceholder:
                    Log.WarningFormat(CurlyBracketsWarning, text);
                    break;
                case '{' when hasNext && next == '{':
                    if (!HasGlyph(font, c, text))
                        return false;
                    // Steps over the second brace of the pair, which would otherwise open a
                    // placeholder.
                    i++;
                    break;
                case '{':
                    inPlaceholder = true;
                    break;
                case '}' when hasNext && next == '}' && !inPlaceholder:
                    if (!HasGlyph(font, c, text))
                        return false;
                    i++;
                    break;
                case '}' when hasNext && next == '}':
                    Log.WarningFormat(CurlyBracketsWarning, text);
                    break;
                case '}':
                    if (!inPlaceholder)
                        Log.WarningFormat(CurlyBracketsWarning, text);
                    inPlaceholder = false;
                    break;
                default:
                    if (!inPlaceholder && !HasGlyph(font, c, text))
                        return false;
                    break;
            }
        }
        return true;
    }

    private static bool HasGlyph(Font font, char c, string text)
    {
        if (FontUtility.FontHasCharacter(font, c))
            return true;
        Log.WarningFormat("Unsupported character '{0}' ({1}) in text \"{2}\"", c, (int)c, text);
        return false;
    }
}
