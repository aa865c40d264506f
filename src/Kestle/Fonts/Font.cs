namespace Kestle;

/// <summary>
/// A font's metrics: which characters it has and how far each advances, at the font's own <see cref="FontSize"/>.
/// Loaded as a data asset (<c>{"kind":"asset","type":"Font","fields":{...}}</c>); its name is the file's name.
/// </summary>
/// <remarks>
/// A dynamic font renders at any size: its advances scale with the requested size (rounded to whole units) and
/// bold adds a tenth. A fixed font answers its advances at its own size. Nothing here draws; the host renders.
/// </remarks>
public sealed class Font : DataAsset
{
    private const string BuiltinName = "Arial";

    [SerializeField] private int fontSize = 16;
    [SerializeField] private float lineHeight = 18f;
    [SerializeField] private bool dynamic = true;
    [SerializeField] private List<FontGlyphGroup> glyphs = new();

    private Dictionary<char, int>? advances;
    private static Font? builtin;

    /// <summary>The size the advances and <see cref="LineHeight"/> are given at.</summary>
    public int FontSize
    {
        get => fontSize;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            fontSize = value;
        }
    }

    public float LineHeight
    {
        get => lineHeight;
        set => lineHeight = value;
    }

    public bool Dynamic
    {
        get => dynamic;
        set => dynamic = value;
    }

    /// <summary>
    /// The engine's built-in font "Arial": Latin, Greek, Cyrillic, Hebrew, Arabic and its presentation forms, digits
    /// and common punctuation, one advance per script. Made on first use.
    /// </summary>
    public static Font Builtin => builtin is { IsDestroyed: false } font ? font : builtin = CreateBuiltin();

    /// <summary>Forgets the built-in font; the next read makes it again. For sessions and tests.</summary>
    public static void ResetBuiltin() => builtin = null;

    /// <summary>Adds characters to the font (for fonts made at run time).</summary>
    public void AddGlyphs(FontGlyphGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        glyphs.Add(group);
        advances = null;
    }

    public bool HasCharacter(char c) => Advances.ContainsKey(c);

    /// <summary>The advance of <paramref name="c"/> at the font's own size; false when the font lacks it.</summary>
    public bool TryGetAdvance(char c, out int advance) => Advances.TryGetValue(c, out advance);

    /// <summary>
    /// The advance of <paramref name="c"/> at <paramref name="size"/> and <paramref name="style"/> (a fixed font
    /// ignores both); false when the font lacks it.
    /// </summary>
    public bool TryGetAdvance(char c, int size, FontStyle style, out int advance)
    {
        if (!Advances.TryGetValue(c, out advance))
            return false;
        if (!dynamic)
            return true;
        var scaled = (double)advance * (size > 0 ? size : fontSize) / fontSize;
        if (style is FontStyle.Bold or FontStyle.BoldAndItalic)
            scaled *= 1.1;
        advance = (int)Math.Round(scaled, MidpointRounding.AwayFromZero);
        return true;
    }

    /// <summary>
    /// Prepares the characters of <paramref name="text"/> for drawing at a size and style. The stand-in draws
    /// nothing, so this only checks its arguments.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="size"/> is below 0.</exception>
    public void RequestCharactersInTexture(string text, int size = 0, FontStyle style = FontStyle.Normal)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegative(size);
    }

    protected override void OnLoaded() => advances = null;

    private Dictionary<char, int> Advances => advances ??= BuildAdvances();

    private Dictionary<char, int> BuildAdvances()
    {
        var map = new Dictionary<char, int>();
        foreach (var group in glyphs)
        {
            foreach (var c in group.characters)
                map[c] = group.advance;
            if (group.from.Length == 1 && group.to.Length == 1)
            {
                for (int c = group.from[0]; c <= group.to[0]; c++)
                    map[(char)c] = group.advance;
            }
        }
        return map;
    }

    private static Font CreateBuiltin()
    {
        var font = new Font { Name = BuiltinName, fontSize = 16, lineHeight = 18f };
        (char From, char To, int Advance)[] ranges =
        [
            (' ', '~', 9), ('\u00A0', '\u00FF', 9), ('\u0100', '\u017F', 9), ('\u0370', '\u03FF', 9), ('\u0400', '\u04FF', 9),
            ('\u0590', '\u05FF', 9), ('\u0600', '\u06FF', 8), ('\u2010', '\u2027', 9), ('\u2030', '\u205E', 9), ('\u20A0', '\u20BF', 9),
            ('\uFB50', '\uFDFF', 8), ('\uFE70', '\uFEFC', 8),
        ];
        foreach (var (from, to, advance) in ranges)
            font.glyphs.Add(new FontGlyphGroup { from = from.ToString(), to = to.ToString(), advance = advance });
        return font;
    }
}
