using System.Text;
using Tavrin.Utilities;

namespace Tavrin.Localization;

/// <summary>A label text laid out as words and line breaks, with its measures in advance units.</summary>
public sealed class Paragraph
{
    public Paragraph(int capacity = 0) => words = new List<Word>(capacity);

    public readonly List<Word> words;

    public int lines;
    public int longestLineLength;
    public int longestWordLength;

    /// <summary>
    /// The text again: a space between words of a line where the first had one after it, "\n" at each break,
    /// followed by U+200F when the text starts with a right-to-left letter so that every line keeps that
    /// direction once reordered.
    /// </summary>
    public string BuildText()
    {
        var rightToLeft = words.Count > 0 && !words[0].isNewLine && TextUtility.IsCharacterRAndAlCat(words[0].rawLogicalString, 0);
        var text = new StringBuilder();
        var firstOfLine = true;
        Word? previous = null;
        foreach (var word in words)
        {
            if (word.isNewLine)
            {
                text.Append('\n');
                if (rightToLeft)
                    text.Append('\u200F');
                firstOfLine = true;
            }
            else
            {
                if (!firstOfLine && previous is { appendSpace: true })
                    text.Append(' ');
                text.Append(word.rawLogicalString);
                firstOfLine = false;
            }
            previous = word;
        }
        return text.ToString();
    }

    public override string ToString() => BuildText();
}
