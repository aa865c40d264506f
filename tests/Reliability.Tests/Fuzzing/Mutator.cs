/*
 * Produces fuzzing inputs by applying random edits to a randomly chosen sample. Next picks the
 * sample and the number of rounds, Mutate chooses one edit a round, and most edits end in Replace,
 * which builds a new array. All choices come from one Random, so the same seed, samples and order
 * of calls give the same inputs; adding, removing or reordering a draw changes what a seed
 * produces. Samples are shared between calls and must not be written to in place.
 */
using System.Text;

namespace Reliability.Tests.Fuzzing;

/// <summary>
/// Turns valid samples into hostile inputs, deterministically from its seed: truncations, bit flips, byte edits,
/// deep nesting, huge numbers, invalid UTF-8, duplicated members and splices of two samples. Mutations stack, so
/// later inputs are further from the samples.
/// </summary>
public sealed class Mutator(int seed)
{
    private static readonly byte[][] BadUtf8 =
    [
        [0xFF], [0xC3, 0x28], [0xE2, 0x82], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xC0, 0xAF], [0x00],
    ];

    /// <summary>
    /// Besides values outside the usual ranges, such as 9223372036854775808, one above
    /// long.MaxValue, the list has forms that JSON does not allow, such as NaN and 0x10.
    /// </summary>
    private static readonly string[] HugeNumbers =
    [
        "1e999", "-1e999", "9223372036854775808", "-9223372036854775809", "4294967296", "1" + new string('0', 400),
        "0." + new string('0', 400) + "1", "NaN", "Infinity", "-0", "1e-999", "0x10", "1_000",
    ];

    private readonly Random random = new(seed);

    public byte[] Next(IReadOnlyList<byte[]> samples)
    {
        var input = samples[random.Next(samples.Count)];
        // One to four rounds, each working on the result of the one before.
        var rounds = 1 + random.Next(4);
        for (var i = 0; i < rounds; i++)
            input = Mutate(input, samples);
        return input;
    }

    private byte[] Mutate(byte[] input, IReadOnlyList<byte[]> samples)
    {
        switch (random.Next(10))
        {
            case 0:
                // The upper bound of Next is exclusive, so a non-empty input loses at least its
                // last byte.
                return input.Length == 0 ? input : input[..random.Next(input.Length)];
            case 1:
                return FlipBits(input);
            case 2:
                // Overwrites up to seven bytes with one to seven random ones, so the length can
                // change.
                return Replace(input, random.Next(input.Length + 1), random.Next(Math.Min(8, input.Length + 1)), RandomBytes(random.Next(1, 8)));
            case 3:
                return Nest(input);
            case 4:
                return ReplaceNumber(input);
            case 5:
                return Replace(input, random.Next(input.Length + 1), 0, BadUtf8[random.Next(BadUtf8.Length)]);
            case 6:
                return DuplicateMember(input);
            case 7:
                // The second half comes from an unmodified sample, possibly the same one.
                return Splice(input, samples[random.Next(samples.Count)]);
            case 8:
                return Replace(input, random.Next(input.Length + 1), 0, Encoding.UTF8.GetBytes(Structural()));
            default:
                return Repeat(input);
        }
    }

    private byte[] FlipBits(byte[] input)
    {
        if (input.Length == 0)
            return input;
        // The input may be the caller's sample itself, so the bits are flipped in a copy.
        var copy = (byte[])input.Clone();
        for (var i = 1 + random.Next(4); i > 0; i--)
            copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
        return copy;
    }

    private byte[] Nest(byte[] input)
    {
        // Half the time the nesting is 10 to 199 levels, otherwise 1000 to 19999, to try both
        // ordinary and very deep recursion.
        var depth = random.Next(2) == 0 ? random.Next(10, 200) : random.Next(1000, 20000);
        var (open, close) = random.Next(3) switch
        {
            0 => ("[", "]"),
            1 => ("{\"a\":", "}"),
            _ => ("<dict><key>a</key>", "</dict>"),
        };
        var at = random.Next(input.Length + 1);
        var middle = new StringBuilder();
        for (var i = 0; i < depth; i++)
            middle.Append(open);
        middle.Append('1');
        // Otherwise the nesting is left unclosed.
        if (random.Next(2) == 0)
            for (var i = 0; i < depth; i++)
                middle.Append(close);
        return Replace(input, at, 0, Encoding.UTF8.GetBytes(middle.ToString()));
    }

    private byte[] ReplaceNumber(byte[] input)
    {
        var digits = new List<int>();
        // Collects where each run of digits starts: "12,3.5" gives 0, 3 and 5.
        for (var i = 0; i < input.Length; i++)
            if (input[i] is >= (byte)'0' and <= (byte)'9' && (i == 0 || input[i - 1] is < (byte)'0' or > (byte)'9'))
                digits.Add(i);
        var huge = Encoding.UTF8.GetBytes(HugeNumbers[random.Next(HugeNumbers.Length)]);
        if (digits.Count == 0)
            return Replace(input, random.Next(input.Length + 1), 0, huge);
        var start = digits[random.Next(digits.Count)];
        var end = start;
        // Takes the fraction and exponent along, so 3.5 chosen at its 3 is replaced whole; chosen
        // at its 5, only the 5 is.
        while (end < input.Length && input[end] is >= (byte)'0' and <= (byte)'9' or (byte)'.' or (byte)'-' or (byte)'e')
            end++;
        return Replace(input, start, end - start, huge);
    }

    /// <summary>Copies a quoted member ("key":value up to the next comma or brace) right after itself.</summary>
    private byte[] DuplicateMember(byte[] input)
    {
        var quotes = new List<int>();
        for (var i = 0; i < input.Length; i++)
            if (input[i] == (byte)'"')
                quotes.Add(i);
        if (quotes.Count < 2)
            return Repeat(input);
        // The last quote is left out of the draw. The chosen one may also close a string, which
        // gives a broken copy: from {"a":1}, the opening quote yields {"a":1,"a":1} and the
        // closing one {"a":1,":1}.
        var start = quotes[random.Next(quotes.Count - 1)];
        var end = start + 1;
        var depth = 0;
        // Commas and closing brackets inside a nested value are passed over, since the scan stops
        // only at depth 0.
        while (end < input.Length && !(depth == 0 && input[end] is (byte)',' or (byte)'}' or (byte)']'))
        {
            depth += input[end] switch { (byte)'{' or (byte)'[' => 1, (byte)'}' or (byte)']' => -1, _ => 0 };
            end++;
        }
        var member = input[start..end];
        return Replace(input, end, 0, [(byte)',', .. member]);
    }

    private byte[] Splice(byte[] a, byte[] b)
    {
        var cutA = random.Next(a.Length + 1);
        var cutB = random.Next(b.Length + 1);
        return [.. a.AsSpan(0, cutA), .. b.AsSpan(cutB)];
    }

    private byte[] Repeat(byte[] input)
    {
        if (input.Length == 0)
            return input;
        var start = random.Next(input.Length);
        var length = Math.Min(input.Length - start, 1 + random.Next(64));
        var piece = input.AsSpan(start, length).ToArray();
        // Two to seven copies, or up to 1999. With pieces of at most 64 bytes, this adds no more
        // than 127,936 bytes.
        var copies = random.Next(2, random.Next(2) == 0 ? 8 : 2000);
        var repeated = new byte[piece.Length * copies];
        for (var i = 0; i < copies; i++)
            piece.CopyTo(repeated, i * piece.Length);
        return Replace(input, start, 0, repeated);
    }

    private string Structural() => random.Next(14) switch
    {
        0 => "{",
        1 => "}",
        2 => "[",
        3 => "]",
        4 => "\"",
        5 => "\\",
        6 => "\\u",
        7 => "\\ud800",
        8 => ":",
        9 => ",",
        10 => "null",
        11 => "<",
        12 => "&#0;",
        _ => "\"\":",
    };

    private byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Replaces a stretch of the input and returns a new array. Both numbers are clamped, so a
    /// removal reaching past the end just stops there.
    /// </summary>
    private static byte[] Replace(byte[] input, int at, int remove, ReadOnlySpan<byte> insert)
    {
        at = Math.Min(at, input.Length);
        remove = Math.Min(remove, input.Length - at);
        return [.. input.AsSpan(0, at), .. insert, .. input.AsSpan(at + remove)];
    }
}
