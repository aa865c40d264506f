using System.Globalization;

namespace Brannoc;

/// <summary>
/// The saved form of a date-time: the decimal text of a 64-bit number holding 100-nanosecond ticks since
/// 0001-01-01 in its low 62 bits and the kind in its top two. A local time is stored as its UTC ticks with the
/// top bit set (so the text is negative); a UTC time carries the second bit, an unspecified time neither.
/// </summary>
public static class PackedDateTime
{
    /// <summary>The packed text of <paramref name="value"/>.</summary>
    public static string ToText(DateTime value) => value.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a packed text back; a local time comes back in the current local zone.</summary>
    /// <returns>False when the text is not a packed date-time.</returns>
    public static bool TryParse(string? text, out DateTime value)
    {
        value = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var packed))
            return false;
        try
        {
            value = DateTime.FromBinary(packed);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
