/*
 * Checks how Font answers for glyphs and their advances when it is loaded from content, filled in
 * code or built in. A dynamic font scales a stored advance by the requested size over its
 * FontSize, a fixed one returns it as stored, and a character without a glyph gives false.
 */
using Kestle.Tests.Support;

namespace Kestle.Tests.Fonts;

public sealed class FontTests
{
    [Fact]
    public void AFontLoadsAsContentWithItsGlyphsAndAdvances()
    {
        using var content = new TemporaryContent();
        content.Write("Fonts/Label.json",
            "{\"kind\":\"asset\",\"type\":\"Font\",\"fields\":{\"fontSize\":20,\"lineHeight\":24,\"dynamic\":true," +
            "\"glyphs\":[{\"characters\":\"ab\",\"advance\":10},{\"from\":\"0\",\"to\":\"9\",\"advance\":8}]}}");

        var font = Kestle.Resources.Load<Font>("Fonts/Label")!;

        Assert.Equal("Label", font.Name);
        Assert.True(font.HasCharacter('5'));
        Assert.False(font.HasCharacter('c'));
        Assert.True(font.TryGetAdvance('a', out var own));
        Assert.Equal(10, own);
        // The scale is 40 / 20 = 2, so the stored advance of 10 becomes 20; bold then widens that
        // to 22.
        Assert.True(font.TryGetAdvance('a', 40, FontStyle.Normal, out var doubled));
        Assert.Equal(20, doubled);
        Assert.True(font.TryGetAdvance('a', 40, FontStyle.Bold, out var bold));
        Assert.Equal(22, bold);
        Assert.False(font.TryGetAdvance('c', 40, FontStyle.Normal, out _));
    }

    [Fact]
    public void AFixedFontIgnoresTheRequestedSize()
    {
        var font = new Font { Dynamic = false, FontSize = 10 };
        font.AddGlyphs(new FontGlyphGroup { characters = "x", advance = 7 });

        // Scaling would give 7 x 50 / 10 = 35. A fixed font keeps 7, and the bold style adds
        // nothing either.
        Assert.True(font.TryGetAdvance('x', 50, FontStyle.Bold, out var advance));
        Assert.Equal(7, advance);
    }

    [Fact]
    public void TheBuiltInFontCoversLatinArabicAndItsPresentationForms()
    {
        var font = Font.Builtin;

        Assert.Equal("Arial", font.Name);
        Assert.All("Az9 \u0628\uFE91\uFEFB\u05D0\u060C", c => Assert.True(font.HasCharacter(c)));
        Assert.False(font.HasCharacter('\u4F60'));
        // The built-in font is one shared instance, so a change made to it would be seen by all
        // its users.
        Assert.Same(font, Font.Builtin);
    }
}
