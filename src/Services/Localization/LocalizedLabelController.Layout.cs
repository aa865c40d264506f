using Kestle;
using Tavrin.Utilities;

namespace Tavrin.Localization;

public partial class LocalizedLabelController
{
    /// <summary>End a word and stay part of it, so ideographic text can break after them.</summary>
    public static readonly char[] InclusiveWordSplitCharacters = ['\uFF0C', '\u3002', '\u3001'];

    /// <summary>End a word and are dropped.</summary>
    public static readonly char[] ExclusiveWordSplitCharacters = [' ', '\n', '\r', '\f'];

    /// <summary>Split a text into lines, in this order of preference.</summary>
    public static readonly string[] LineSeparators = ["\r\n", "\n", "\r"];

    /// <summary>
    /// The text as words and line breaks, measured: lines are split at <see cref="LineSeparators"/> (empty lines
    /// kept), words at the split characters; consecutive separators make no empty words.
    /// </summary>
    public Paragraph GetLogicalTextStructure(string text, int spaceWidth)
    {
        var sourceLines = text.Split(LineSeparators, StringSplitOptions.None);
        var paragraph = new Paragraph(sourceLines.Length * 2) { lines = sourceLines.Length };
        for (var l = 0; l < sourceLines.Length; l++)
        {
            if (l > 0)
                paragraph.words.Add(Word.NewLine);
            var line = sourceLines[l];
            var lineLength = 0;
            var lineWords = 0;
            var start = 0;
            for (var i = 0; i < line.Length; i++)
            {
                var c = line[i];
                Word? word = null;
                if (Array.IndexOf(InclusiveWordSplitCharacters, c) >= 0)
                {
                    word = MakeWord(line[start..(i + 1)], appendSpace: false);
                    start = i + 1;
                }
                else if (Array.IndexOf(ExclusiveWordSplitCharacters, c) >= 0)
                {
                    if (i > start)
                        word = MakeWord(line[start..i], appendSpace: true);
                    start = i + 1;
                }
                else if (i == line.Length - 1)
                {
                    word = MakeWord(line[start..], appendSpace: true);
                }
                if (word is null)
                    continue;
                paragraph.words.Add(word);
                lineLength += word.advance;
                lineWords++;
                paragraph.longestWordLength = Math.Max(paragraph.longestWordLength, word.advance);
            }
            if (lineWords > 1)
                lineLength += spaceWidth * (lineWords - 1);
            paragraph.longestLineLength = Math.Max(paragraph.longestLineLength, lineLength);
        }
        return paragraph;
    }

    /// <summary>
    /// Breaks <paramref name="source"/> into <paramref name="target"/> so that no line is longer than
    /// <paramref name="targetLength"/> where a break can help; words are never split.
    /// </summary>
    public static void GetWrappedText(Paragraph source, Paragraph target, int targetLength, int spaceWidth)
    {
        target.words.Clear();
        target.longestLineLength = 0;
        target.lines = source.words.Count > 0 ? 1 : 0;
        int lineLength = 0, pendingSpace = 0;
        foreach (var word in source.words)
        {
            if (word.isNewLine)
            {
                target.words.Add(word);
                target.longestLineLength = Math.Max(target.longestLineLength, lineLength);
                lineLength = pendingSpace = 0;
                target.lines++;
                continue;
            }
            if (!word.isNonWhitespace)
                continue;
            var candidate = lineLength + pendingSpace;
            if (candidate + word.advance > targetLength)
            {
                target.words.Add(Word.NewLine);
                target.lines++;
                target.longestLineLength = Math.Max(target.longestLineLength, lineLength);
                candidate = 0;
            }
            target.words.Add(word);
            lineLength = candidate + word.advance;
            pendingSpace = word.appendSpace ? spaceWidth : 0;
        }
        target.longestLineLength = Math.Max(target.longestLineLength, lineLength);
    }

    /// <summary>The scale that fits the paragraph in the label's box, at most 1; 0 for a paragraph without lines.</summary>
    public float GetResizeScale(Paragraph paragraph, int spaceWidth, float realLineHeight)
    {
        if (paragraph.lines == 0 || label is null)
            return 0f;
        var (width, height) = CalculateBounds(label.Font, paragraph, label.LineSpacing, label.FontSize, 1f, spaceWidth, realLineHeight);
        var scale = 1f;
        if (height > 0f)
            scale = Math.Min(scale, label.MaximumHeight / height);
        if (width > 0f)
            scale = Math.Min(scale, label.MaximumWidth / width);
        return scale;
    }

    /// <summary>Width and height of the paragraph drawn in <paramref name="font"/>; both 0 without a label or font.</summary>
    public (float Width, float Height) CalculateBounds(Font? font, Paragraph paragraph, float lineSpacing, int fontSize, float characterSize, int spaceWidth, float realLineHeight)
    {
        if (label is null || font is null)
            return (0f, 0f);
        int widest = 0, line = 0;
        foreach (var word in paragraph.words)
        {
            if (word.isNewLine)
            {
                line = 0;
                continue;
            }
            if (!word.isNonWhitespace)
                continue;
            line += word.advance + (line >= 1 ? spaceWidth : 0);
            widest = Math.Max(widest, line);
        }
        var s = label.FontPixelScale * characterSize;
        if (font.Dynamic)
            return (s * widest, s * lineSpacing * paragraph.lines * (realLineHeight / font.FontSize) * fontSize);
        var f = (float)fontSize / font.FontSize;
        return (s * f * widest, s * lineSpacing * paragraph.lines * f * font.LineHeight);
    }

    /// <summary>
    /// Tries ever narrower line lengths, from the longest line less 6 down to the longest word plus 6, and keeps
    /// the wrap that scales best; gives up after too many tries that scale worse than the best so far.
    /// </summary>
    public (Paragraph Shown, float Scale) WrapText(Paragraph unwrapped, int spaceWidth, float realLineHeight)
    {
        var scale = GetResizeScale(unwrapped, spaceWidth, realLineHeight);
        if (wrapMode != WrapMode.Allowed)
            return (unwrapped, scale);
        if (scale >= 1f)
            return (unwrapped, 1f);

        var best = unwrapped;
        var bestScale = scale;
        Paragraph[] scratch = [new(unwrapped.words.Count + 10), new(unwrapped.words.Count + 10)];
        var current = 0;
        var target = unwrapped.longestLineLength - 6;
        var allowedFailures = unwrapped.longestWordLength / 6 + 1;
        var failures = 0;
        while (target > unwrapped.longestWordLength + 6)
        {
            var result = scratch[current];
            GetWrappedText(unwrapped, result, target, spaceWidth);
            if (maxWrapLines >= 1 && result.lines > maxWrapLines)
                break;
            var r = GetResizeScale(result, spaceWidth, realLineHeight);
            var next = Math.Min(result.longestLineLength, target) - 6;
            if (r < bestScale)
            {
                if (++failures > allowedFailures)
                    break;
            }
            else if (r - bestScale > float.Epsilon)
            {
                best = result;
                current = 1 - current;
                if (r >= 1f)
                {
                    bestScale = 1f;
                    break;
                }
                bestScale = r;
                failures = 0;
            }
            target = next;
        }
        return (best, bestScale);
    }

    private Word MakeWord(string text, bool appendSpace)
    {
        var word = new Word { rawLogicalString = text, appendSpace = appendSpace };
        foreach (var c in text)
        {
            if (!char.IsWhiteSpace(c))
            {
                word.isNonWhitespace = true;
                break;
            }
        }
        if (word.isNonWhitespace)
            word.advance = Measure(text);
        return word;
    }

    private int Measure(string word)
    {
        var measured = label is { SupportRichText: true } ? RichTextPattern.Replace(word, "") : word;
        if (TextUtility.IsAnyCharacterRightToLeft(measured))
            measured = ApplyBidiToText(measured);
        var font = label?.Font;
        var advance = 0;
        foreach (var c in measured)
            advance += Advance(font, c);
        return advance;
    }

    /// <summary>The glyph advance of <paramref name="c"/> in the label's font (dynamic fonts at the label's size and style); 0 when missing.</summary>
    private int Advance(Font? font, char c)
    {
        if (font is null || label is null)
            return 0;
        return (font.Dynamic ? font.TryGetAdvance(c, label.FontSize, label.FontStyle, out var advance) : font.TryGetAdvance(c, out advance)) ? advance : 0;
    }
}
