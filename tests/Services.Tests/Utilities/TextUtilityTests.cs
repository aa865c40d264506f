/*
 * Checks text casing, the detection of right-to-left characters and the MD5 helper, all through
 * static calls. Casing is given the invariant culture where the result depends on it, so the
 * machine's language can't change the outcome. The right-to-left cases centre on surrogate pairs,
 * where one character takes two chars and a broken pair must not end in an exception.
 */
using System.Globalization;
using Services.Tests.Support;
using Tavrin.Utilities;

namespace Services.Tests.Utilities;

public sealed class TextUtilityTests : FrameworkTest
{
    /// <summary>
    /// Only the blank piece goes, not its separator: "a.  .b." has the pieces "a", blank and "b",
    /// and becomes "A..B.".
    /// </summary>
    [Theory]
    [InlineData("hELLO. wORLD", "Hello. World")]
    [InlineData("a.  .b.", "A..B.")]
    [InlineData("  ", "")]
    [InlineData("x.", "X.")]
    [InlineData("", "")]
    public void SentenceCaseCapitalisesEachPieceAndDropsBlankOnes(string text, string expected) =>
        Assert.Equal(expected, TextUtility.ToSentenceCase(text, ".", CultureInfo.InvariantCulture));

    [Fact]
    public void CaseFormatsConvertTheWholeTextAndRejectUnknownFormats()
    {
        Assert.Equal("ABC", TextUtility.ToCase("abc", TextCaseFormat.UpperCase, CultureInfo.InvariantCulture));
        Assert.Equal("Big Bank", TextUtility.ToCase("bIG bANK", TextCaseFormat.TitleCase, CultureInfo.InvariantCulture));
        Assert.Equal("raw", TextUtility.GetNonWrappedVisualStringFromBdiString("raw", true, TextCaseFormat.Raw));
        Assert.Equal("Unsupported TextCaseFormat (Parameter 'format')",
            Assert.Throws<ArgumentOutOfRangeException>(() => TextUtility.ToCase("a", (TextCaseFormat)9)).Message);
    }

    /// <summary>
    /// Arabic digits and a combining mark alone don't count as right-to-left, while an invisible
    /// mark (U+200F) or a letter stored as a surrogate pair does.
    /// </summary>
    [Theory]
    [InlineData("abc \u200F", true)]
    [InlineData("\u0660\u0661\u06F0", false)]
    [InlineData("\u0670", false)]
    [InlineData("bank \uD802\uDC00", true)]
    [InlineData("שלום", true)]
    [InlineData("", false)]
    public void RightToLeftDetectionUsesTheClassTable(string text, bool expected) =>
        Assert.Equal(expected, TextUtility.IsAnyCharacterRightToLeft(text));

    [Fact]
    public void AnUnpairedSurrogateIsReportedWithAHexDumpAndCountsAsLeftToRight()
    {
        var reported = new List<Exception>();
        Tavrin.Diagnostics.Exceptions.WouldThrow += reported.Add;

        // The high surrogate ends the text without its partner. The answer is false, and the
        // report lists each char in hex: 61 for "a", then D800.
        Assert.False(TextUtility.IsAnyCharacterRightToLeft("a\uD800"));

        Assert.StartsWith("Exception in Right-To-Left text validation.\nOriginal string:\na\uD800\nHex string dump:\n61 D800\nInner exception:\n", reported.Single().Message);
    }

    // A table in code: theory data would pass an unpaired surrogate through text encoding and replace it.
    [Fact]
    public void TheClassAtAPositionIsReadWithoutFailingOnAnUnpairedSurrogate()
    {
        (string Text, int Position, bool Expected)[] cases =
        [
            ("\u05D0a", 0, true),
            ("\uD802\uDC00a", 0, true),
            ("\uD802\u05D0", 0, false),
            ("\uDC00\u05D0", 0, false),
            ("a\uD802", 1, false),
        ];
        // In the third and fourth case a Hebrew letter follows a lone surrogate; the answer must
        // concern the given position, not its neighbour.
        foreach (var (text, position, expected) in cases)
            Assert.Equal(expected, TextUtility.IsCharacterRAndAlCat(text, position));
    }

    [Fact]
    public void Md5IsLowerCaseHex() =>
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", CryptographyUtility.MD5("abc"));
}
