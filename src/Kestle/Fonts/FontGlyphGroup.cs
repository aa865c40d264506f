namespace Kestle;

/// <summary>
/// Characters of a font that share one advance width: those listed in <see cref="characters"/> and the inclusive
/// range <see cref="from"/>..<see cref="to"/> (each a one-character text; both empty for no range).
/// </summary>
[Serializable]
public sealed class FontGlyphGroup
{
    public string characters = "";
    public string from = "";
    public string to = "";

    /// <summary>Horizontal advance of each of these characters, in units of the font's own size.</summary>
    public int advance;
}
