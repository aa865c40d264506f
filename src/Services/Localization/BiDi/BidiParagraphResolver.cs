namespace Tavrin.Localization.BiDi;

/// <summary>
/// Resolves the embedding levels of one paragraph with the implicit rules of the Unicode bidirectional
/// algorithm (weak types W1-W7, neutrals N1-N2, implicit levels I1-I2, whitespace L1). Explicit embeddings,
/// overrides and isolates are not supported: their characters are boundary neutrals. Reuses its buffers.
/// </summary>
internal sealed class BidiParagraphResolver
{
    private BidiClass[] initial = new BidiClass[64];
    private BidiClass[] types = new BidiClass[64];
    private int[] sequence = new int[64];

    /// <summary>Grows the buffers to hold a paragraph of <paramref name="length"/> units.</summary>
    public void Reserve(int length)
    {
        if (initial.Length >= length)
            return;
        var size = Math.Max(length, initial.Length * 2);
        initial = new BidiClass[size];
        types = new BidiClass[size];
        sequence = new int[size];
    }

    /// <summary>
    /// Writes the level of every unit of <paramref name="paragraph"/> into <paramref name="levels"/> and returns
    /// the paragraph level: 1 when its first strong character is right-to-left, else 0.
    /// </summary>
    public byte Resolve(ReadOnlySpan<char> paragraph, Span<byte> levels)
    {
        var length = paragraph.Length;
        Reserve(length);
        byte paragraphLevel = 0;
        var foundStrong = false;
        var count = 0;
        for (var i = 0; i < length; i++)
        {
            var type = BidiClassifier.Classify(paragraph, i);
            initial[i] = type;
            if (!foundStrong && type is BidiClass.L or BidiClass.R or BidiClass.AL)
            {
                foundStrong = true;
                paragraphLevel = type == BidiClass.L ? (byte)0 : (byte)1;
            }
            // Boundary neutrals take no part in the rules (X9); they get their neighbour's level below.
            if (type != BidiClass.BN)
            {
                sequence[count] = i;
                types[count] = type;
                count++;
            }
        }

        var direction = paragraphLevel == 0 ? BidiClass.L : BidiClass.R;
        ResolveWeak(count, direction);
        ResolveNeutrals(count, direction);
        for (var i = 0; i < count; i++)
            levels[sequence[i]] = ImplicitLevel(types[i], paragraphLevel);
        FillBoundaryNeutrals(length, levels, paragraphLevel);
        ResetWhitespace(length, levels, paragraphLevel);
        return paragraphLevel;
    }

    private void ResolveWeak(int count, BidiClass sos)
    {
        // W1: a mark takes the type of what it marks.
        var previous = sos;
        for (var i = 0; i < count; i++)
        {
            if (types[i] == BidiClass.NSM)
                types[i] = previous;
            previous = types[i];
        }
        // W2, W3: European digits after Arabic letters are Arabic numbers; AL becomes R.
        var lastStrong = sos;
        for (var i = 0; i < count; i++)
        {
            switch (types[i])
            {
                case BidiClass.L or BidiClass.R or BidiClass.AL:
                    lastStrong = types[i];
                    break;
                case BidiClass.EN when lastStrong == BidiClass.AL:
                    types[i] = BidiClass.AN;
                    break;
            }
        }
        for (var i = 0; i < count; i++)
        {
            if (types[i] == BidiClass.AL)
                types[i] = BidiClass.R;
        }
        // W4: one separator between two numbers of a kind joins them.
        for (var i = 1; i < count - 1; i++)
        {
            var before = types[i - 1];
            var after = types[i + 1];
            if (types[i] == BidiClass.ES && before == BidiClass.EN && after == BidiClass.EN)
                types[i] = BidiClass.EN;
            else if (types[i] == BidiClass.CS && before == after && before is BidiClass.EN or BidiClass.AN)
                types[i] = before;
        }
        // W5: terminators next to European numbers belong to them.
        for (var i = 0; i < count; i++)
        {
            if (types[i] != BidiClass.ET)
                continue;
            var end = i;
            while (end < count && types[end] == BidiClass.ET)
                end++;
            var adjacent = (i > 0 && types[i - 1] == BidiClass.EN) || (end < count && types[end] == BidiClass.EN);
            if (adjacent)
            {
                for (var j = i; j < end; j++)
                    types[j] = BidiClass.EN;
            }
            i = end - 1;
        }
        // W6, W7.
        lastStrong = sos;
        for (var i = 0; i < count; i++)
        {
            switch (types[i])
            {
                case BidiClass.ES or BidiClass.ET or BidiClass.CS:
                    types[i] = BidiClass.ON;
                    break;
                case BidiClass.L or BidiClass.R:
                    lastStrong = types[i];
                    break;
                case BidiClass.EN when lastStrong == BidiClass.L:
                    types[i] = BidiClass.L;
                    break;
            }
        }
    }

    private void ResolveNeutrals(int count, BidiClass embedding)
    {
        for (var i = 0; i < count; i++)
        {
            if (!IsNeutral(types[i]))
                continue;
            var end = i;
            while (end < count && IsNeutral(types[end]))
                end++;
            var before = i == 0 ? embedding : StrongDirection(types[i - 1]);
            var after = end == count ? embedding : StrongDirection(types[end]);
            var resolved = before == after ? before : embedding;
            for (var j = i; j < end; j++)
                types[j] = resolved;
            i = end - 1;
        }
    }

    private static bool IsNeutral(BidiClass type) => type is BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON;

    // For neutrals, numbers count as right-to-left.
    private static BidiClass StrongDirection(BidiClass type) => type == BidiClass.L ? BidiClass.L : BidiClass.R;

    private static byte ImplicitLevel(BidiClass type, byte level)
    {
        if (level % 2 == 0)
            return type switch
            {
                BidiClass.R => (byte)(level + 1),
                BidiClass.AN or BidiClass.EN => (byte)(level + 2),
                _ => level,
            };
        return type is BidiClass.L or BidiClass.EN or BidiClass.AN ? (byte)(level + 1) : level;
    }

    private void FillBoundaryNeutrals(int length, Span<byte> levels, byte paragraphLevel)
    {
        for (var i = 0; i < length; i++)
        {
            if (initial[i] == BidiClass.BN)
                levels[i] = i == 0 ? paragraphLevel : levels[i - 1];
        }
    }

    // L1: separators, and whitespace before them and at the end of the line, go back to the paragraph level.
    private void ResetWhitespace(int length, Span<byte> levels, byte paragraphLevel)
    {
        var trailing = true;
        for (var i = length - 1; i >= 0; i--)
        {
            switch (initial[i])
            {
                case BidiClass.B or BidiClass.S:
                    levels[i] = paragraphLevel;
                    trailing = true;
                    break;
                case BidiClass.WS or BidiClass.BN when trailing:
                    levels[i] = paragraphLevel;
                    break;
                default:
                    trailing = false;
                    break;
            }
        }
    }
}
