using Kestle;

namespace Services.Tests.Localization;

/// <summary>Fonts made in code for layout and glyph tests.</summary>
public static class TestFonts
{
    /// <summary>
    /// A dynamic font at size 10 named <paramref name="name"/>: every character of <paramref name="characters"/>
    /// advances 10, the space 5 and the point 1; line height 10.
    /// </summary>
    public static Font Make(string characters, string name = "Test")
    {
        var font = new Font { Name = name, FontSize = 10, LineHeight = 10f, Dynamic = true };
        font.AddGlyphs(new FontGlyphGroup { characters = characters, advance = 10 });
        font.AddGlyphs(new FontGlyphGroup { characters = " ", advance = 5 });
        font.AddGlyphs(new FontGlyphGroup { characters = ".", advance = 1 });
        return font;
    }

    public const string Latin = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789{}!,";
}
