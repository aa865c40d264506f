using System.Globalization;

namespace Tavrin.Localization.BiDi;

/// <summary>
/// Replaces Arabic letters by the presentation form their neighbours call for (isolated, final, initial,
/// medial) and lam followed by alef by their ligature. Works in logical order. Knows only the forms of the
/// data it was given; without data it leaves texts unchanged.
/// </summary>
public sealed class ArabicShaper
{
    private const char Lam = '\u0644';

    private readonly Dictionary<char, Forms> letters = new();
    private readonly Dictionary<char, Forms> lamAlefs = new();

    public bool HasData => letters.Count > 0;

    /// <summary>Learns the forms of <paramref name="data"/>; entries that cannot be read are skipped and counted.</summary>
    /// <returns>The number of skipped entries.</returns>
    public int Load(BidiEngineData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        letters.Clear();
        lamAlefs.Clear();
        var skipped = 0;
        foreach (var entry in data.decompositions)
        {
            if (entry is null || !TryParse(entry, out var form, out var code, out var first, out var second))
            {
                skipped++;
                continue;
            }
            var table = second is null ? letters : first == Lam ? lamAlefs : null;
            if (table is null)
            {
                skipped++;
                continue;
            }
            var key = second ?? first;
            table.TryGetValue(key, out var forms);
            table[key] = forms.With(form, code);
        }
        return skipped;
    }

    public ArabicJoining JoiningOf(char c)
    {
        if (c is '\u0640' or '\u200D')
            return ArabicJoining.Causing;
        if (letters.TryGetValue(c, out var forms))
            return forms.Initial != '\0' || forms.Medial != '\0' ? ArabicJoining.Dual : forms.Final != '\0' ? ArabicJoining.Right : ArabicJoining.None;
        var category = CharUnicodeInfo.GetUnicodeCategory(c);
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark ? ArabicJoining.Transparent : ArabicJoining.None;
    }

    /// <summary>
    /// Writes the shaped form of <paramref name="source"/> into <paramref name="target"/> (at least as long) and
    /// returns the number of units written; ligatures make it shorter.
    /// </summary>
    public int Shape(ReadOnlySpan<char> source, Span<char> target)
    {
        if (!HasData)
        {
            source.CopyTo(target);
            return source.Length;
        }
        var written = 0;
        for (var i = 0; i < source.Length; i++)
        {
            var c = source[i];
            if (!letters.TryGetValue(c, out var forms))
            {
                target[written++] = c;
                continue;
            }
            var joining = JoiningOf(c);
            var previous = Neighbour(source, i, -1);
            var joinsBefore = previous >= 0 && JoiningOf(source[previous]) is ArabicJoining.Dual or ArabicJoining.Causing;
            var next = Neighbour(source, i, 1);

            if (c == Lam && next >= 0 && lamAlefs.TryGetValue(source[next], out var ligature))
            {
                target[written++] = joinsBefore && ligature.Final != '\0' ? ligature.Final : ligature.Isolated;
                // Marks between the lam and the alef follow the ligature.
                for (var mark = i + 1; mark < next; mark++)
                    target[written++] = source[mark];
                i = next;
                continue;
            }

            var joinsAfter = joining == ArabicJoining.Dual && next >= 0 &&
                             JoiningOf(source[next]) is ArabicJoining.Dual or ArabicJoining.Right or ArabicJoining.Causing;
            target[written++] = forms.Pick(joinsBefore, joinsAfter, c);
        }
        return written;
    }

    /// <summary>The index of the nearest character before or after <paramref name="index"/> that is not transparent, or -1.</summary>
    private int Neighbour(ReadOnlySpan<char> text, int index, int step)
    {
        for (var i = index + step; i >= 0 && i < text.Length; i += step)
        {
            if (JoiningOf(text[i]) != ArabicJoining.Transparent)
                return i;
        }
        return -1;
    }

    private static bool TryParse(BidiDecomposition entry, out string form, out char code, out char first, out char? second)
    {
        form = entry.form;
        first = '\0';
        second = null;
        code = '\0';
        if (!TryParseUnit(entry.code, out code))
            return false;
        var parts = entry.chars.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is < 1 or > 2 || !TryParseUnit(parts[0], out first))
            return false;
        if (parts.Length == 2)
        {
            if (!TryParseUnit(parts[1], out var other))
                return false;
            second = other;
        }
        return form is "isolated" or "final" or "initial" or "medial";
    }

    private static bool TryParseUnit(string hex, out char unit)
    {
        var ok = ushort.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value);
        unit = (char)value;
        return ok;
    }

    private readonly record struct Forms(char Isolated, char Final, char Initial, char Medial)
    {
        public Forms With(string form, char code) => form switch
        {
            "isolated" => this with { Isolated = code },
            "final" => this with { Final = code },
            "initial" => this with { Initial = code },
            _ => this with { Medial = code },
        };

        /// <summary>The form for the joins; a missing form falls back to one that exists, then to the letter itself.</summary>
        public char Pick(bool joinsBefore, bool joinsAfter, char letter)
        {
            var chosen = (joinsBefore, joinsAfter) switch
            {
                (true, true) => Medial != '\0' ? Medial : Final,
                (true, false) => Final,
                (false, true) => Initial != '\0' ? Initial : Isolated,
                _ => Isolated,
            };
            return chosen != '\0' ? chosen : Isolated != '\0' ? Isolated : letter;
        }
    }
}
