using System.Globalization;
using System.Text;
using Tavrin.Diagnostics;

namespace Tavrin.Utilities;

/// <summary>Case conversion and right-to-left detection of texts.</summary>
public static class TextUtility
{
    // Inclusive code point ranges of bidirectional class R or AL, as pairs, ascending.
    private static readonly int[] rightToLeftRanges =
    [
        0x05BE, 0x05BE,
        0x05C0, 0x05C0,
        0x05C3, 0x05C3,
        0x05C6, 0x05C6,
        0x05D0, 0x05EA,
        0x05F0, 0x05F4,
        0x0608, 0x0608,
        0x060B, 0x060B,
        0x060D, 0x060D,
        0x061B, 0x061B,
        0x061E, 0x064A,
        0x066D, 0x066F,
        0x0671, 0x06D5,
        0x06E5, 0x06E6,
        0x06EE, 0x06EF,
        0x06FA, 0x070D,
        0x0710, 0x0710,
        0x0712, 0x072F,
        0x074D, 0x07A5,
        0x07B1, 0x07B1,
        0x07C0, 0x07EA,
        0x07F4, 0x07F5,
        0x07FA, 0x07FA,
        0x0800, 0x0815,
        0x081A, 0x081A,
        0x0824, 0x0824,
        0x0828, 0x0828,
        0x0830, 0x083E,
        0x0840, 0x0858,
        0x085E, 0x085E,
        0x200F, 0x200F,
        0xFB1D, 0xFB1D,
        0xFB1F, 0xFB28,
        0xFB2A, 0xFB36,
        0xFB38, 0xFB3C,
        0xFB3E, 0xFB3E,
        0xFB40, 0xFB41,
        0xFB43, 0xFB44,
        0xFB46, 0xFBC1,
        0xFBD3, 0xFD3D,
        0xFD50, 0xFD8F,
        0xFD92, 0xFDC7,
        0xFDF0, 0xFDFC,
        0xFE70, 0xFE74,
        0xFE76, 0xFEFC,
        0x10800, 0x10805,
        0x10808, 0x10808,
        0x1080A, 0x10835,
        0x10837, 0x10838,
        0x1083C, 0x1083C,
        0x1083F, 0x10855,
        0x10857, 0x1085F,
        0x10900, 0x1091B,
        0x10920, 0x10939,
        0x1093F, 0x1093F,
        0x10A00, 0x10A00,
        0x10A10, 0x10A13,
        0x10A15, 0x10A17,
        0x10A19, 0x10A33,
        0x10A40, 0x10A47,
        0x10A50, 0x10A58,
        0x10A60, 0x10A7F,
        0x10B00, 0x10B35,
        0x10B40, 0x10B55,
        0x10B58, 0x10B72,
        0x10B78, 0x10B7F,
    ];

    public static string ToCase(string text, TextCaseFormat format) => ToCase(text, format, CultureInfo.CurrentCulture);

    public static string ToCase(string text, TextCaseFormat format, CultureInfo? culture)
    {
        culture ??= CultureInfo.CurrentCulture;
        return format switch
        {
            TextCaseFormat.Raw => text,
            TextCaseFormat.UpperCase => text.ToUpper(culture),
            TextCaseFormat.LowerCase => text.ToLower(culture),
            TextCaseFormat.SentenceCase => ToSentenceCase(text, ".", culture),
            TextCaseFormat.TitleCase => ToTitleCase(text, culture),
            _ => throw new ArgumentOutOfRangeException(nameof(format), "Unsupported TextCaseFormat"),
        };
    }

    public static string ToSentenceCase(string text) => ToSentenceCase(text, ".", CultureInfo.CurrentCulture);

    public static string ToSentenceCase(string text, CultureInfo? culture) => ToSentenceCase(text, ".", culture);

    public static string ToSentenceCase(string text, string delimiter) => ToSentenceCase(text, delimiter, CultureInfo.CurrentCulture);

    /// <summary>
    /// Upper-cases the first letter of each piece between delimiters and lower-cases the rest; pieces of only
    /// white space are dropped. With "." 'hELLO. wORLD' gives 'Hello. World' and 'a.  .b.' gives 'A..B.'.
    /// </summary>
    public static string ToSentenceCase(string text, string delimiter, CultureInfo? culture)
    {
        if (string.IsNullOrEmpty(text))
            return text;
        culture ??= CultureInfo.CurrentCulture;
        var trimmed = text.Trim();
        if (trimmed.Length == 0)
            return trimmed;

        var endsWithDelimiter = trimmed.EndsWith(delimiter, StringComparison.Ordinal);
        var pieces = trimmed.Split(delimiter);
        var count = endsWithDelimiter ? pieces.Length - 1 : pieces.Length;
        var result = new StringBuilder(trimmed.Length);
        for (var i = 0; i < count; i++)
        {
            var piece = pieces[i];
            var first = 0;
            while (first < piece.Length && char.IsWhiteSpace(piece[first]))
                first++;
            if (first < piece.Length)
            {
                result.Append(piece, 0, first);
                result.Append(char.ToUpper(piece[first], culture));
                result.Append(piece[(first + 1)..].ToLower(culture));
            }
            if (endsWithDelimiter || i < pieces.Length - 1)
                result.Append(delimiter);
        }
        return result.ToString();
    }

    public static string ToTitleCase(string text) => ToTitleCase(text, CultureInfo.CurrentCulture);

    /// <summary>Lower-cases under <paramref name="culture"/>, then title-cases under the current culture.</summary>
    public static string ToTitleCase(string text, CultureInfo? culture) =>
        CultureInfo.CurrentCulture.TextInfo.ToTitleCase(text.ToLower(culture ?? CultureInfo.CurrentCulture));

    /// <summary>The text in the given case; <paramref name="rightToLeft"/> is not used.</summary>
    public static string GetNonWrappedVisualStringFromBdiString(string text, bool rightToLeft, TextCaseFormat caseFormat) =>
        ToCase(text, caseFormat, CultureInfo.CurrentCulture);

    public static string GetNonWrappedVisualStringFromBdiString(string text, bool rightToLeft, TextCaseFormat caseFormat, CultureInfo? culture) =>
        ToCase(text, caseFormat, culture);

    /// <summary>
    /// True at the first right-to-left code point. A malformed text (an unpaired surrogate) is reported through
    /// <see cref="Exceptions.Throw"/> with a hex dump and counts as left-to-right.
    /// </summary>
    public static bool IsAnyCharacterRightToLeft(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        try
        {
            for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            {
                if (IsRightToLeft(char.ConvertToUtf32(text, i)))
                    return true;
            }
            return false;
        }
        catch (ArgumentException failure)
        {
            var dump = new StringBuilder();
            foreach (var unit in text)
            {
                if (dump.Length > 0)
                    dump.Append(' ');
                dump.Append(((int)unit).ToString("X", CultureInfo.InvariantCulture));
            }
            Exceptions.Throw(new FormatException(
                "Exception in Right-To-Left text validation.\nOriginal string:\n" + text + "\nHex string dump:\n" + dump +
                "\nInner exception:\n" + failure.Message, failure));
            return false;
        }
    }

    /// <summary>
    /// Whether the code point at <paramref name="position"/> (a surrogate pair counts as one) is of class R or AL.
    /// An unpaired surrogate there is no right-to-left character.
    /// </summary>
    public static bool IsCharacterRAndAlCat(string text, int position)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        if (char.IsSurrogate(text[position]) && !char.IsSurrogatePair(text, position))
            return false;
        return IsRightToLeft(char.ConvertToUtf32(text, position));
    }

    /// <summary>Whether <paramref name="codePoint"/> is of bidirectional class R or AL.</summary>
    public static bool IsRightToLeft(int codePoint)
    {
        int low = 0, high = rightToLeftRanges.Length / 2 - 1;
        while (low <= high)
        {
            var middle = (low + high) / 2;
            if (codePoint < rightToLeftRanges[middle * 2])
                high = middle - 1;
            else if (codePoint > rightToLeftRanges[middle * 2 + 1])
                low = middle + 1;
            else
                return true;
        }
        return false;
    }
}
