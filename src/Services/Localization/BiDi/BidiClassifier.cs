/*
 * Classes UTF-16 units for the paragraph resolver and for the engine's searches for line breaks
 * and marks. The indexed overload joins a surrogate pair into its code point first; other units go
 * through the single-unit overload, whose explicit cases win over the general rules. What no case
 * catches falls to ClassifyCodePoint, which tests for right-to-left scripts and then the Unicode
 * category. No state is kept, so calls need no order.
 */
using System.Globalization;
using Tavrin.Utilities;

namespace Tavrin.Localization.BiDi;

/// <summary>The bidirectional class of a UTF-16 unit (a surrogate pair is classed by its code point).</summary>
public static class BidiClassifier
{
    /// <summary>The class of the unit at <paramref name="index"/>; both units of a surrogate pair get the pair's class.</summary>
    public static BidiClass Classify(ReadOnlySpan<char> text, int index)
    {
        var c = text[index];
        // Both units of D83D DE00 are classed as U+1F600, a symbol, so both get ON. A surrogate
        // without its partner fails both tests and is classed alone.
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
            return ClassifyCodePoint(char.ConvertToUtf32(c, text[index + 1]));
        if (char.IsLowSurrogate(c) && index > 0 && char.IsHighSurrogate(text[index - 1]))
            return ClassifyCodePoint(char.ConvertToUtf32(text[index - 1], c));
        return Classify(c);
    }

    public static BidiClass Classify(char c)
    {
        // These cases must precede the fallback: U+0660 is a decimal digit inside the Arabic
        // block, so ClassifyCodePoint could give it AL or L but not AN.
        switch (c)
        {
            case '\n' or '\r' or '\u001C' or '\u001D' or '\u001E' or '\u0085' or '\u2029':
                return BidiClass.B;
            case '\t' or '\u000B' or '\u001F':
                return BidiClass.S;
            case ' ' or '\u000C' or '\u1680' or '\u2028' or '\u205F' or '\u3000' or (>= '\u2000' and <= '\u200A'):
                return BidiClass.WS;
            case >= '0' and <= '9' or '\u00B2' or '\u00B3' or '\u00B9' or (>= '\u06F0' and <= '\u06F9') or (>= '\u2070' and <= '\u2079') or (>= '\uFF10' and <= '\uFF19'):
                return BidiClass.EN;
            case (>= '\u0660' and <= '\u0669') or '\u066B' or '\u066C' or (>= '\u0600' and <= '\u0605') or '\u06DD':
                return BidiClass.AN;
            // ES joins only two European numbers, so "1+2" resolves as one number; CS below also
            // joins two Arabic ones.
            case '+' or '-' or '\u2212' or '\u207A' or '\u207B' or '\uFB29' or '\uFF0B' or '\uFF0D':
                return BidiClass.ES;
            case '#' or '$' or '%' or '\u00B0' or '\u00B1' or '\u066A' or (>= '\u00A2' and <= '\u00A5') or (>= '\u2030' and <= '\u2034') or (>= '\u20A0' and <= '\u20CF'):
                return BidiClass.ET;
            case ',' or '.' or '/' or ':' or '\u00A0' or '\u060C' or '\u202F' or '\u2044' or '\uFE50' or '\uFE52' or '\uFE55' or '\uFF0C' or '\uFF0E' or '\uFF1A':
                return BidiClass.CS;
            // The three direction marks count as strong characters, so one can set a paragraph's
            // direction although it is dropped from the visual text.
            case '\u200E':
                return BidiClass.L;
            case '\u200F':
                return BidiClass.R;
            case '\u061C':
                return BidiClass.AL;
            // The resolver leaves BN units out of its rules and then copies the level of the unit
            // before them.
            case (>= '\u200B' and <= '\u200D') or '\u00AD' or '\uFEFF' or (>= '\u202A' and <= '\u202E') or (>= '\u2060' and <= '\u2069'):
                return BidiClass.BN;
        }
        return ClassifyCodePoint(c);
    }

    /// <summary>Bidirectional formatting characters, which the visual text leaves out.</summary>
    public static bool IsFormattingMark(char c) =>
        c is '\u200E' or '\u200F' or '\u061C' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    private static BidiClass ClassifyCodePoint(int codePoint)
    {
        // AL and R stay apart because the resolver turns European digits after AL into AN, but not
        // after R.
        if (TextUtility.IsRightToLeft(codePoint))
            return IsArabicLetterBlock(codePoint) ? BidiClass.AL : BidiClass.R;
        var category = CharUnicodeInfo.GetUnicodeCategory(codePoint);
        // Punctuation and symbols not caught earlier, such as '(', end as ON and take their
        // direction from their surroundings.
        return category switch
        {
            UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark => BidiClass.NSM,
            UnicodeCategory.Control or UnicodeCategory.Format => BidiClass.BN,
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter or
                UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark or
                UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber or
                UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned => BidiClass.L,
            _ => BidiClass.ON,
        };
    }

    // Arabic, Syriac, Thaana and the Arabic presentation forms are AL; other right-to-left scripts are R.
    private static bool IsArabicLetterBlock(int codePoint) =>
        codePoint is (>= 0x0600 and <= 0x07BF) or (>= 0x0860 and <= 0x08FF) or (>= 0xFB50 and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF);
}
