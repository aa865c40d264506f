using System.Globalization;

/// <summary>Money and counts as short texts: plain below 1000, else one decimal and a power-of-ten suffix.</summary>
public static class BigNumbersExtensions
{
    private const int LastPower = 27;

    /// <summary>Room enough for any short text ("-3.402823E+38", "340282300000.0OCT").</summary>
    public const int MaxLength = 32;

    private static readonly Dictionary<int, string> suffixes = new()
    {
        [3] = "K",
        [6] = "M",
        [9] = "B",
        [12] = "T",
        [15] = "QRL",
        [18] = "QTR",
        [21] = "SXT",
        [24] = "SPT",
        [LastPower] = "OCT",
    };

    // 10^(k - 1) for each suffix's power k: a value divided by it counts the tenths of its suffix.
    private static readonly double[] TenthsDivisors = [1e2, 1e5, 1e8, 1e11, 1e14, 1e17, 1e20, 1e23, 1e26];

    private static bool isFormatSet;

    /// <summary>
    /// The short text of <paramref name="value"/>: below 1000 (zero and negatives included) its plain text with up to
    /// seven significant digits ("999", "12.5", "0.5"); else value / 10^k with one decimal, rounded half away from
    /// zero ("1.2K" for 1150), and the suffix of k, k the largest multiple of 3 not above its power of ten ("1.5K",
    /// "2.0M", "1000.0K" for 999 999). From 10^30 on the last suffix stays ("10000.0OCT" for 10^31). Always in en-US.
    /// </summary>
    public static string ConvertToBigNumberString(this float value)
    {
        Span<char> text = stackalloc char[MaxLength];
        return new string(text[..value.FormatBigNumber(text)]);
    }

    /// <summary>
    /// Writes the short text of <paramref name="value"/> (see <see cref="ConvertToBigNumberString"/>) into
    /// <paramref name="destination"/>, which has room for <see cref="MaxLength"/> characters; returns its length.
    /// </summary>
    public static int FormatBigNumber(this float value, Span<char> destination)
    {
        ChangeFormat();
        if (!(value >= 1f) || float.IsInfinity(value))
            return Plain(value, destination);
        var power = (int)MathF.Floor(MathF.Log10(value));
        if (power <= 2)
            return Plain(value, destination);
        var k = Math.Min(3 * (power / 3), LastPower);
        // Rounded on the tenths themselves: formatting value / 10^k with one decimal would round its binary
        // approximation, so that 1150 read 1.1K and 1950 read 1.9K.
        var tenths = (long)Math.Round(value / TenthsDivisors[k / 3 - 1], MidpointRounding.AwayFromZero);
        (tenths / 10).TryFormat(destination, out var written, provider: NumberTexts.Culture);
        destination[written++] = '.';
        destination[written++] = (char)('0' + (int)(tenths % 10));
        var suffix = suffixes[k];
        suffix.CopyTo(destination[written..]);
        return written + suffix.Length;
    }

    /// <summary>The short text of a whole <paramref name="value"/>, as its <see cref="float"/> gives; counts below 1000 are written digit by digit.</summary>
    public static int FormatBigNumber(this int value, Span<char> destination)
    {
        if (value is < 0 or >= 1000)
            return ((float)value).FormatBigNumber(destination);
        ChangeFormat();
        var length = value >= 100 ? 3 : value >= 10 ? 2 : 1;
        for (var i = length - 1; i >= 0; i--)
        {
            destination[i] = (char)('0' + value % 10);
            value /= 10;
        }
        return length;
    }

    /// <summary>On its first call sets the calling thread's formatting culture to en-US; later calls do nothing.</summary>
    public static void ChangeFormat()
    {
        if (isFormatSet)
            return;
        isFormatSet = true;
        CultureInfo.CurrentCulture = NumberTexts.Culture;
    }

    /// <summary>The next <see cref="ChangeFormat"/> sets its thread's culture again (a new run may run on another thread).</summary>
    internal static void ResetStatics() => isFormatSet = false;

    private static int Plain(float value, Span<char> destination)
    {
        value.TryFormat(destination, out var written, "G7", NumberTexts.Culture);
        return written;
    }
}
