/*
 * Checks how a label's controller turns a text into what is shown: word splitting, wrapping,
 * scaling, right-to-left order, translation, parameters and font replacement. A FakeLabel supplies
 * the box and the font and records the result. Setting a text on the controller lays it out at
 * once if the container has started and the label is active; otherwise the update waits for a
 * later change. Expected widths and scales follow from the test font's fixed advances.
 */
using Tavrin;
using Tavrin.Localization;
using Tavrin.Utilities;

namespace Services.Tests.Localization;

/// <summary>
/// Layout with the test font: letters advance 10, the space 5, the point 1; line height 10 plus the default
/// offset 1, so a line is 11 high at size 10.
/// </summary>
public sealed class LocalizedLabelControllerTests : LocalizationTest
{
    private const string Texts =
        "{\"languages\":[{\"name\":\"English\"},{\"name\":\"Hebrew\",\"rightToLeft\":true}]," +
        "\"languageTranslationsCollection\":{\"english\":{\"t\":\"title\",\"f\":\"{0} and {1}\",\"bad\":\"{2}!\"},\"hebrew\":{\"t\":\"\u05D0\u05D1\"}}}";

    private const string Hebrew = "\u05D0\u05D1\u05D2\u05D3\u05D4\u05D5\u05D6\u05D7";

    /// <summary>
    /// The container should be started before a text is set on the label. The font covers Latin,
    /// the Hebrew letters and the ideographs used below, so the glyph check does not replace it and
    /// change the widths.
    /// </summary>
    private static FakeLabel Label(float width = 1000f, float height = 1000f, WrapMode wrap = WrapMode.Allowed)
    {
        var label = new FakeLabel(TestFonts.Make(TestFonts.Latin + Hebrew + "\u4F60\u597D\u4E16\u754C\u518D\u89C1\uFF0C\u3002"), width, height);
        label.Controller.wrapMode = wrap;
        return label;
    }

    [Fact]
    public void ATextThatFitsIsNeverWrappedAndShownAtScaleOne()
    {
        Start(Texts);
        var label = Label(width: 200f);

        label.Controller.SetNonLocalizedText("aaaa bbbb cccc");

        Assert.Equal("aaaa bbbb cccc", label.Text);
        Assert.Equal(1f, label.Scale);
        // Twelve letters and two spaces: 12 * 10 + 2 * 5 = 130, which is within 200.
        Assert.Equal(130f, label.Controller.PreferredWidth);
        Assert.Equal(11f, label.Controller.PreferredHeight);
    }

    [Fact]
    public void WithoutWrappingAnOverflowingTextIsOnlyScaledDown()
    {
        Start(Texts);
        var label = Label(width: 65f, wrap: WrapMode.NotAllowed);

        label.Controller.SetNonLocalizedText("aaaa bbbb cccc");

        Assert.Equal("aaaa bbbb cccc", label.Text);
        // The line is 130 wide in a box of 65, so the scale is 65 / 130 = 0.5.
        Assert.Equal(0.5f, label.Scale);
    }

    [Fact]
    public void WrappingBreaksBetweenWordsUntilTheTextFits()
    {
        Start(Texts);
        var label = Label(width: 100f);

        label.Controller.SetNonLocalizedText("aaaa bbbb cccc dddd");

        Assert.Equal("aaaa bbbb\ncccc dddd", label.Text);
        Assert.Equal(1f, label.Scale);
        // On one line the text is 16 * 10 + 3 * 5 = 175 wide, too much for 100. Two words and a
        // space take 85, so two lines fit at full size and are 2 * 11 = 22 high.
        Assert.Equal(85f, label.Controller.PreferredWidth);
        Assert.Equal(22f, label.Controller.PreferredHeight);
    }

    [Fact]
    public void AWordWiderThanTheBoxIsNeverSplitOnlyScaled()
    {
        Start(Texts);
        var label = Label(width: 100f);

        label.Controller.SetNonLocalizedText("aaaaaaaaaaaaaaaaaaaa bb");

        Assert.Equal("aaaaaaaaaaaaaaaaaaaa\nbb", label.Text);
        // The long word is 20 * 10 = 200 wide, so even on its own line it needs 100 / 200 = 0.5.
        Assert.Equal(0.5f, label.Scale);
    }

    [Fact]
    public void WrappingStopsOnceTheTargetIsWithinSixOfTheLongestWord()
    {
        Start(Texts);
        var label = Label(width: 100f);

        // 100 + space 5 + point 1: the first target (100) is not above 100 + 6, so no break is tried.
        label.Controller.SetNonLocalizedText("aaaaaaaaaa .");

        Assert.Equal("aaaaaaaaaa .", label.Text);
        Assert.Equal(100f / 106f, label.Scale, 5);
    }

    [Fact]
    public void ALimitOnLinesKeepsTheBestWrapWithinIt()
    {
        Start(Texts);
        var label = Label(width: 50f);
        // With four lines of one word (40 wide) the text would fit at full size. Two lines are the
        // most allowed here, so the widest is 85 and the rest is done by scaling, 50 / 85.
        label.Controller.maxWrapLines = 2;

        label.Controller.SetNonLocalizedText("aaaa bbbb cccc dddd");

        Assert.Equal("aaaa bbbb\ncccc dddd", label.Text);
        Assert.Equal(50f / 85f, label.Scale, 5);
    }

    [Fact]
    public void SpacesCollapseAndATrailingSpaceIsDropped()
    {
        Start(Texts);
        var label = Label();

        // Covers a run of spaces, a space before a line break and one at the end of the text.
        label.Controller.SetNonLocalizedText("a   b \nc ");

        Assert.Equal("a b\nc", label.Text);
    }

    [Fact]
    public void IdeographicPunctuationEndsAWordAndAddsNoSpace()
    {
        Start(Texts);
        var label = Label(width: 45f);

        label.Controller.SetNonLocalizedText("\u4F60\u597D\uFF0C\u4E16\u754C\u3002\u518D\u89C1");

        // The input has no spaces, so the breaks come from the punctuation, which stays at the end
        // of the line it closes.
        Assert.Equal("\u4F60\u597D\uFF0C\n\u4E16\u754C\u3002\n\u518D\u89C1", label.Text);
        Assert.Equal(1f, label.Scale);
    }

    [Fact]
    public void MarkupCountsForNothingInWordWidthsWhenTheLabelSupportsRichText()
    {
        Start(Texts);
        var label = Label();
        // The second argument is the width of a space. The words are 20 and 10 wide, so the line
        // is 20 + 5 + 10 = 35.
        var rich = label.Controller.GetLogicalTextStructure("<b>ab</b> <color=#FF0000>c</color>", 5);
        label.SupportRichText = false;
        var plain = label.Controller.GetLogicalTextStructure("<b>ab</b>", 5);

        Assert.Equal([20, 10], rich.words.Select(word => word.advance));
        Assert.Equal(35, rich.longestLineLength);
        // Without rich text the tags are part of the word: the letters b, a, b and b give 4 * 10 =
        // 40, and the signs add nothing in this font.
        Assert.Equal(40, plain.words[0].advance);
    }

    [Fact]
    public void EveryLineOfARightToLeftTextStartsWithARightToLeftMarkAfterTheBreak()
    {
        Start(Texts);
        var label = Label();
        var structure = label.Controller.GetLogicalTextStructure("\u05D0\u05D1 \u05D2\u05D3\n\u05D4 abc", 5);
        var wrapped = new Paragraph();
        // The target width 20 holds one two-letter word, so the space in the first line becomes a
        // break. The break already in the text is kept, and "abc", wider than the target, gets its
        // own line unsplit.
        LocalizedLabelController.GetWrappedText(structure, wrapped, 20, 5);

        Assert.Equal("\u05D0\u05D1\n\u200F\u05D2\u05D3\n\u200F\u05D4\n\u200Fabc", wrapped.BuildText());
        // A left-to-right text gets no marks.
        Assert.Equal("ab\ncd", label.Controller.GetLogicalTextStructure("ab\ncd", 5).BuildText());
    }

    [Fact]
    public void AWrappedRightToLeftTextIsShownLineByLineInVisualOrder()
    {
        Start(Texts);
        var label = Label(width: 50f);

        label.Controller.SetNonLocalizedText("\u05D0\u05D1 \u05D2\u05D3 \u05D4\u05D5 12");

        // Lines are broken in reading order and reordered afterwards, so the first two words stay
        // on the first line. The marks are gone from the shown text, and the digits of 12 keep
        // their order.
        Assert.Equal("\u05D3\u05D2 \u05D1\u05D0\n12 \u05D5\u05D4", label.Text);
        Assert.Equal(1f, label.Scale);
    }

    [Fact]
    public void TranslatedTextsFollowTheLanguageAndTheirCase()
    {
        Start(Texts);
        var label = Label();
        label.Controller.caseFormat = TextCaseFormat.UpperCase;

        label.Controller.SetText("t");
        Assert.Equal("TITLE", label.Text);

        // The label is not touched here: its controller is registered with the service and lays
        // the text out again on the change.
        Service.SetActiveLanguage("Hebrew");

        Assert.Equal("\u05D1\u05D0", label.Text);
        Assert.True(label.Controller.RegisteredInLocalizationService);
    }

    [Fact]
    public void ParametersFillThePlaceholdersAndAFormatFailureShowsTheTranslation()
    {
        Start(Texts);
        var label = Label();

        // The format uses two parameters; the third is ignored but remains stored, which the next
        // call relies on.
        label.Controller.SetText("f", "x", "y", "z");
        Assert.Equal("x and y", label.Text);

        // The third parameter of the earlier call stays.
        label.Controller.SetText("bad", "x", "y");
        Assert.Equal("z!", label.Text);

        // A new label has no third parameter left over, so "{2}!" cannot be filled and the
        // translation is shown as it is, with an error logged.
        var fresh = Label();
        fresh.Controller.SetText("bad", "x", "y");
        Assert.Equal("{2}!", fresh.Text);
        Assert.Contains(Errors, e => e.StartsWith("Incorrect parameters count (2) in label using translated string key \"bad\". FormatException message: ", StringComparison.Ordinal));
    }

    [Fact]
    public void ParametersAreOverwrittenInPlaceAndPaddedWhenSetPastTheEnd()
    {
        Start(Texts);
        var label = Label();
        label.Controller.SetParameters("a", "b", "c");

        label.Controller.SetParameters("x");
        label.Controller.SetParameterValue(5, "y");

        // Setting one parameter replaces the first and leaves b and c. Index 5 lies past the end,
        // so indexes 3 and 4 are filled with empty texts.
        Assert.Equal(["x", "b", "c", "", "", "y"], label.Controller.parameters);
        Assert.Throws<ArgumentException>(() => label.Controller.SetParameterValue(-1, "z"));
    }

    [Fact]
    public void AFontWithoutTheLanguagesGlyphsIsReplacedByTheDefaultFont()
    {
        Start(Texts);
        var latinOnly = TestFonts.Make(TestFonts.Latin);
        var label = new FakeLabel(latinOnly);

        label.Controller.SetText("t");
        // The check depends on the active language: the English texts need Latin letters alone, so
        // the font stays until Hebrew is chosen.
        Assert.Same(latinOnly, label.Font);

        Service.SetActiveLanguage("Hebrew");

        Assert.Same(FontUtility.DefaultFont, label.Font);
        Assert.True(label.Controller.UsingReplacementFont);
        Assert.Contains("Unsupported character '\u05D0' (1488) in text \"\u05D0\u05D1\"", Warnings);
    }

    [Fact]
    public void BeforeTheContainerHasStartedTheControllerStaysDirty()
    {
        // Writes the configuration without initializing, so there is no localization service yet
        // when the text is set.
        PackageConfig("{\"servicesFacade\":{\"initializeCoreAutomatically\":false}}");
        var label = Label();

        label.Controller.SetNonLocalizedText("abc");

        Assert.True(label.Controller.IsDirty);
        Assert.Equal(0, label.Updates);
        Start(Texts);
        // The text set earlier was kept, and marking the controller dirty after the start is
        // enough to lay it out.
        label.Controller.MarkDirty();
        Assert.Equal("abc", label.Text);
    }

    [Fact]
    public void AnInactiveLabelUpdatesOnTheFirstChangeAfterItIsActive()
    {
        Start(Texts);
        var label = Label();
        label.IsActive = false;

        label.Controller.SetNonLocalizedText("abc");
        Assert.Equal(0, label.Updates);

        // The fake's property tells the controller nothing, so the waiting text appears with the
        // next change to the controller, here an unrelated setting.
        label.IsActive = true;
        label.Controller.UseLanguageFontForNonLocalized = true;
        Assert.Equal("abc", label.Text);
    }
}
