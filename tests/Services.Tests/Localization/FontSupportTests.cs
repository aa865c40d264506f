/*
 * Checks how the localization service decides whether a font can show a language. Two things can
 * rule a font out: a scan of the language's texts for missing glyphs, and a rule in the
 * "fontsConfiguration" node. Each test starts the container with a one-text English node, makes a
 * test font with chosen glyphs and compares the answer and the logged warnings.
 */
using Kestle;
using Tavrin;
using Tavrin.Localization;
using Tavrin.Utilities;

namespace Services.Tests.Localization;

public sealed class FontSupportTests : LocalizationTest
{
    private const string Warning = "Incorrect curly brackets sequence in phrase '{0}'";

    /// <summary>
    /// Both arguments are pasted into the JSON as they are: the text must need no escaping, and a
    /// non-empty fonts part must begin with its own comma.
    /// </summary>
    private void StartWith(string text, string fonts = "") =>
        Start("{\"languageTranslationsCollection\":{\"english\":{\"k\":\"" + text + "\"}}" + fonts + "}");

    private static ILanguage English(LocalizationService service) => service.GetLanguage("English")!;

    /// <summary>
    /// Each row holds the text, the expected answer for a font with the glyphs a, b and c, and the
    /// expected warning or null.
    /// </summary>
    public static TheoryData<string, bool, string?> BraceRules => new()
    {
        // Placeholders are not glyph-checked: the font has no digits.
        { "ab{0}c", true, null },
        // "{{" and "}}" are literal braces, whose glyph is checked.
        { "a{{b", false, "Unsupported character '{' (123) in text \"a{{b\"" },
        { "a}}b", false, "Unsupported character '}' (125) in text \"a}}b\"" },
        // A stray "}" is warned about but does not fail the check.
        { "a}b", true, string.Format(Warning, "a}b") },
        // A "{" inside a placeholder is warned about too.
        { "{0{1}", true, string.Format(Warning, "{0{1}") },
        { "abZ", false, "Unsupported character 'Z' (90) in text \"abZ\"" },
    };

    [Theory]
    [MemberData(nameof(BraceRules))]
    public void TheScanSkipsPlaceholdersChecksEscapedBracesAndWarnsAboutStrayOnes(string text, bool supported, string? warning)
    {
        StartWith(text);
        var font = TestFonts.Make("abc");

        Assert.Equal(supported, Service.FontSupportsLanguage(font, English(Service)));

        if (warning is null)
            Assert.Empty(Warnings);
        else
            Assert.Contains(warning, Warnings);
    }

    [Fact]
    public void ALanguageIsScannedOncePerFontSoAMissingGlyphIsRemembered()
    {
        StartWith("abZ");
        var font = TestFonts.Make("abc");
        Assert.False(Service.FontSupportsLanguage(font, English(Service)));

        // Now the font could show the text, so a second scan would answer true.
        Core.Config!.GetPropertyTree("localization/languageTranslationsCollection/english")!.AddOrUpdateProperty("k", "ab");

        Assert.False(Service.FontSupportsLanguage(font, English(Service)));
        Assert.Single(Warnings);
        // A font with the same glyphs but another name has no remembered answer, so it is scanned
        // against the changed text and passes.
        Assert.True(Service.FontSupportsLanguage(TestFonts.Make("abc", "Other"), English(Service)));
    }

    [Fact]
    public void AFontRuleCanRuleOutALanguageAndTheDefaultFontStandsIn()
    {
        StartWith("ab", ",\"fontsConfiguration\":[{\"fontName\":\"Test\",\"unsupportedLanguages\":[\"English\"]}]");
        var font = TestFonts.Make("abc");

        // The font has glyphs for both letters of "ab", so it is the rule for the name "Test" that
        // refuses it.
        Assert.False(Service.ValidateFont(font, "English"));
        Assert.Same(FontUtility.DefaultFont, Service.ValidateFontForCurrentLanguage(font));
        var other = TestFonts.Make("abc", "Other");
        Assert.Same(other, Service.ValidateFontForCurrentLanguage(other));
    }

    /// <summary>A damaged node: a null rule is no rule, and a rule without its list rules nothing out.</summary>
    [Fact]
    public void NullFontRulesAreIgnoredByTheCheckAndTheLabelLayout()
    {
        StartWith("ab", ",\"fontsConfiguration\":[null,{\"fontName\":\"Test\",\"lineHeightOffset\":3,\"unsupportedLanguages\":null}]");
        var font = TestFonts.Make("abc");

        Assert.True(Service.ValidateFont(font, "English"));
        var label = new FakeLabel(font);
        label.Controller.SetNonLocalizedText("ab");
        Assert.Equal("ab", label.Text);
        // The rule's offset still counts although its language list is null: line height 10 plus 3
        // is 13, where the default offset would give 11.
        Assert.Equal(13f, label.Controller.PreferredHeight);
    }

    [Fact]
    public void AMissingFontOrLanguageIsAnInvalidArgument()
    {
        StartWith("ab");

        // Assert.Throws wants the exact type, so a derived ArgumentNullException would fail here.
        Assert.Equal("font", Assert.Throws<ArgumentException>(() => Service.FontSupportsLanguage(null, English(Service))).ParamName);
        Assert.Equal("language", Assert.Throws<ArgumentException>(() => Service.FontSupportsLanguage(TestFonts.Make("a"), null)).ParamName);
    }
}
