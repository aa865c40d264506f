namespace Tavrin.Localization;

/// <summary>One word of a laid-out label text, or the shared <see cref="NewLine"/> marker of a line break.</summary>
public sealed class Word
{
    /// <summary>The one line-break marker; only <see cref="isNewLine"/> is set.</summary>
    public static readonly Word NewLine = new() { isNewLine = true };

    /// <summary>The text in logical order, markup included.</summary>
    public string rawLogicalString = "";

    /// <summary>The text has a character that is not white space.</summary>
    public bool isNonWhitespace;

    /// <summary>Sum of the glyph advances of the measured text.</summary>
    public int advance;

    public bool isNewLine;

    /// <summary>A space followed the word in the source (an exclusive separator, or the end of its line).</summary>
    public bool appendSpace;

    public override string ToString() => isNewLine ? "\\n" : rawLogicalString;
}
