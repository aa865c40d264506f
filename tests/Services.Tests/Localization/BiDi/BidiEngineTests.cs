/*
 * Checks BidiEngine, which turns text in logical (typing) order into the order and letter forms in
 * which it is drawn. The constructor loads the built-in shaping data into a fresh engine for each
 * case, and the two tables feed one theory. The remaining tests cover an engine without data,
 * surrogate pairs and long input.
 */
using Tavrin.Localization;
using Tavrin.Localization.BiDi;
using Tavrin.Serialization.Json;

namespace Services.Tests.Localization.BiDi;

/// <summary>Known logical and visual forms; the shaping data is the built-in one.</summary>
public sealed class BidiEngineTests
{
    private readonly BidiEngine engine = new();

    public BidiEngineTests()
    {
        // The resource is embedded in the assembly of LocalizationService; a wrong path gives
        // null, and the reader below then throws.
        using var data = typeof(LocalizationService).Assembly.GetManifestResourceStream(LocalizationService.BidiDataResourcePath)!;
        var text = new StreamReader(data).ReadToEnd();
        // Zero is the result for data that loaded properly, so bad data fails every test at
        // set-up.
        Assert.Equal(0, engine.LoadData(Json.DeserializeFromString<BidiEngineData>(text)!));
    }

    /// <summary>
    /// Each row is a label, the logical text and the expected visual text. In the bracket row,
    /// plain reversal of alef ( bet ) would give ) bet ( alef; mirroring the brackets then gives (
    /// bet ) alef.
    /// </summary>
    public static TheoryData<string, string, string> Reordering => new()
    {
        { "left-to-right text is unchanged", "Level 12, ready.", "Level 12, ready." },
        { "a right-to-left word is reversed", "\u05E9\u05DC\u05D5\u05DD", "\u05DD\u05D5\u05DC\u05E9" },
        { "numbers stay left-to-right in a right-to-left line", "\u05E9\u05DC\u05D5\u05DD 123", "123 \u05DD\u05D5\u05DC\u05E9" },
        { "a number with separators stays whole", "\u05E9\u05DC\u05D5\u05DD 1,500.25$", "1,500.25$ \u05DD\u05D5\u05DC\u05E9" },
        { "a right-to-left run inside left-to-right text", "abc \u05E9\u05DC\u05D5\u05DD def", "abc \u05DD\u05D5\u05DC\u05E9 def" },
        { "a left-to-right run inside right-to-left text", "\u05D0\u05D1 abc \u05D2\u05D3", "\u05D3\u05D2 abc \u05D1\u05D0" },
        { "brackets are mirrored in right-to-left runs", "\u05D0(\u05D1)", "(\u05D1)\u05D0" },
        { "each line takes its own direction", "abc\n\u05D0\u05D1", "abc\n\u05D1\u05D0" },
        { "a right-to-left mark makes a paragraph right-to-left and is left out", "\u200Fabc \u05D0", "\u05D0 abc" },
        { "trailing spaces take the direction of the line", "\u05D0\u05D1  ", "  \u05D1\u05D0" },
        { "Arabic-Indic digits keep their order", "\u0633\u0639\u0631 \u0661\u0662\u0663", "\u0661\u0662\u0663 \uFEAE\uFECC\uFEB3" },
    };

    /// <summary>
    /// The expected texts use Arabic presentation forms and are already reversed. Output can be
    /// shorter than input, as four letters with a lam-alef pair give three characters, so positions
    /// do not map one to one.
    /// </summary>
    public static TheoryData<string, string, string> Shaping => new()
    {
        // beh initial, yeh medial, teh final; drawn right to left.
        { "letters join their neighbours", "\u0628\u064A\u062A", "\uFE96\uFEF4\uFE91" },
        // seen initial, lam-alef final ligature, meem isolated (alef does not join forward).
        { "lam and alef become one ligature", "\u0633\u0644\u0627\u0645", "\uFEE1\uFEFC\uFEB3" },
        { "a lone lam-alef is the isolated ligature", "\u0644\u0627", "\uFEFB" },
        { "a right-joining letter does not join what follows", "\u062F\u0628", "\uFE8F\uFEA9" },
        // The fatha does not stop beh and yeh from joining, and stays after its letter.
        { "marks are transparent and follow their letter", "\u0628\u064E\u064A", "\uFEF2\uFE91\u064E" },
        { "a tatweel makes its neighbours join", "\u0628\u0640\u0628", "\uFE90\u0640\uFE91" },
        { "the numbers of an Arabic text stay left-to-right", "\u0627\u0644\u0645\u0633\u062A\u0648\u0649 12", "12 \uFEEF\uFEEE\uFE98\uFEB4\uFEE4\uFEDF\uFE8D" },
    };

    [Theory]
    [MemberData(nameof(Reordering))]
    [MemberData(nameof(Shaping))]
    public void LogicalTextIsShapedAndReorderedForDisplay(string name, string logical, string visual)
    {
        // The name labels the case in the test output and has no part in the result.
        Assert.True(name.Length > 0);
        // Escaping both sides makes a failure show code points instead of text that the console
        // may reorder or join itself.
        Assert.Equal(Escape(visual), Escape(engine.LogicalToVisual(logical)));
    }

    /// <summary>
    /// The same three letters as in the first shaping row come out reversed but as their base code
    /// points, not as joined forms.
    /// </summary>
    [Fact]
    public void WithoutDataTextIsReorderedButNotShaped()
    {
        var bare = new BidiEngine();

        Assert.False(bare.HasData);
        Assert.Equal("\u062A\u064A\u0628", bare.LogicalToVisual("\u0628\u064A\u062A"));
    }

    /// <summary>
    /// The input is three UTF-16 units, D802 DD00 05D0. Reversing them one by one would give 05D0
    /// DD00 D802, a broken pair; the expected result is 05D0 D802 DD00.
    /// </summary>
    [Fact]
    public void ASurrogatePairStaysInOrderWhenItsRunIsReversed()
    {
        // U+10900 (Phoenician, right-to-left) twice, then a Hebrew letter.
        var visual = engine.LogicalToVisual("\U00010900\u05D0");

        Assert.Equal("\u05D0\U00010900", visual);
    }

    [Fact]
    public void LongTextsGrowTheBuffers()
    {
        // 400 groups of five characters with 399 spaces between them make 2,399 characters.
        // Reversing the whole line swaps letters and number within a group, so the same group
        // repeats in the result.
        var logical = string.Join(" ", Enumerable.Repeat("\u05D0\u05D1 12", 400));

        var visual = engine.LogicalToVisual(logical);

        Assert.Equal(string.Join(" ", Enumerable.Repeat("12 \u05D1\u05D0", 400)), visual);
    }

    private static string Escape(string text) => string.Concat(text.Select(c => c is >= ' ' and <= '~' ? c.ToString() : $"\\u{(int)c:X4}"));
}
