namespace Tavrin.Localization.BiDi;

/// <summary>
/// Turns logical text into the order it is drawn in, left to right: Arabic letters shaped, each paragraph
/// (text between line breaks) given its own direction by its first strong character, right-to-left runs
/// reversed with their paired punctuation mirrored, numbers kept left-to-right. Bidirectional formatting marks
/// are left out of the result. Main thread; buffers are kept between calls.
/// </summary>
public sealed class BidiEngine
{
    private readonly ArabicShaper shaper = new();
    private readonly BidiParagraphResolver resolver = new();
    private char[] shaped = new char[64];
    private char[] visual = new char[64];
    private byte[] levels = new byte[64];

    public bool HasData => shaper.HasData;

    /// <summary>Takes the Unicode data of the shaping; returns the number of entries it could not read.</summary>
    public int LoadData(BidiEngineData data) => shaper.Load(data);

    /// <summary>Sizes the buffers for texts of up to <paramref name="length"/> units.</summary>
    public void Preallocate(int length = 1024)
    {
        Reserve(length);
        resolver.Reserve(length);
    }

    /// <summary>The visual form of <paramref name="text"/>; null and empty come back as they are.</summary>
    public string LogicalToVisual(string text)
    {
        if (string.IsNullOrEmpty(text))
            return text;
        Reserve(text.Length);
        var length = shaper.Shape(text, shaped);
        var written = 0;
        var start = 0;
        while (start < length)
        {
            var end = start;
            while (end < length && BidiClassifier.Classify(shaped[end]) != BidiClass.B)
                end++;
            written = WriteParagraph(start, end, written);
            // The separator itself stays in place; "\r\n" is one break.
            if (end < length)
            {
                visual[written++] = shaped[end];
                if (shaped[end] == '\r' && end + 1 < length && shaped[end + 1] == '\n')
                    visual[written++] = shaped[++end];
            }
            start = end + 1;
        }
        return new string(visual, 0, written);
    }

    private int WriteParagraph(int start, int end, int written)
    {
        var paragraph = shaped.AsSpan(start, end - start);
        if (paragraph.IsEmpty)
            return written;
        var lineLevels = levels.AsSpan(0, paragraph.Length);
        resolver.Resolve(paragraph, lineLevels);
        var output = visual.AsSpan(written, paragraph.Length);
        paragraph.CopyTo(output);
        Reorder(output, lineLevels);
        var kept = 0;
        for (var i = 0; i < output.Length; i++)
        {
            var c = output[i];
            if (BidiClassifier.IsFormattingMark(c))
                continue;
            output[kept++] = c;
        }
        return written + kept;
    }

    /// <summary>L2 and L4: reverses every run at each level from the highest down to the lowest odd one, mirroring in odd runs.</summary>
    private static void Reorder(Span<char> text, Span<byte> lineLevels)
    {
        byte highest = 0;
        byte lowestOdd = byte.MaxValue;
        for (var i = 0; i < lineLevels.Length; i++)
        {
            var level = lineLevels[i];
            highest = Math.Max(highest, level);
            if (level % 2 == 1)
                lowestOdd = Math.Min(lowestOdd, level);
            if (level % 2 == 1)
                text[i] = BidiMirroring.Mirror(text[i]);
        }
        for (var level = highest; level >= lowestOdd && level > 0; level--)
        {
            for (var i = 0; i < text.Length; i++)
            {
                if (lineLevels[i] < level)
                    continue;
                var end = i;
                while (end < text.Length && lineLevels[end] >= level)
                    end++;
                text[i..end].Reverse();
                lineLevels[i..end].Reverse();
                i = end - 1;
            }
        }
        KeepMarksAfterTheirBase(text, lineLevels);
        KeepSurrogatePairsInOrder(text);
    }

    // L3: a reversed run puts combining marks before their letter; move each letter back in front of its marks.
    private static void KeepMarksAfterTheirBase(Span<char> text, Span<byte> lineLevels)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (lineLevels[i] % 2 == 0 || BidiClassifier.Classify(text[i]) != BidiClass.NSM)
                continue;
            var end = i;
            while (end < text.Length && lineLevels[end] % 2 == 1 && BidiClassifier.Classify(text[end]) == BidiClass.NSM)
                end++;
            if (end == text.Length || lineLevels[end] % 2 == 0)
            {
                i = end - 1;
                continue;
            }
            var letter = text[end];
            text[i..end].CopyTo(text[(i + 1)..]);
            text[i] = letter;
            i = end;
        }
    }

    // A reversed run turns a pair into low-then-high; put it back.
    private static void KeepSurrogatePairsInOrder(Span<char> text)
    {
        for (var i = 0; i + 1 < text.Length; i++)
        {
            if (char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i + 1]))
            {
                (text[i], text[i + 1]) = (text[i + 1], text[i]);
                i++;
            }
        }
    }

    private void Reserve(int length)
    {
        if (shaped.Length >= length)
            return;
        var size = Math.Max(length, shaped.Length * 2);
        shaped = new char[size];
        visual = new char[size];
        levels = new byte[size];
    }
}
