using System.Globalization;
using Tavrin.FilteredLogger;

namespace Velmora.Ostrel;

/// <summary>
/// Numbers of the facade's settings, read in the invariant culture whatever the device's format: an
/// unparsable value gives the caller's fallback and is logged.
/// </summary>
internal static class RemoteNumbers
{
    public static bool TryParseFloat(string text, out float value) =>
        float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public static bool TryParseInt(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out value);

    /// <summary>The number in <paramref name="text"/>, or <paramref name="fallback"/> with a warning naming <paramref name="key"/>.</summary>
    public static float Float(string key, string text, float fallback)
    {
        if (TryParseFloat(text, out var value))
            return value;
        Log.WarningFormat("OstrelSDK :: setting '{0}' is not a number: '{1}'", key, text);
        return fallback;
    }

    /// <inheritdoc cref="Float"/>
    public static int Int(string key, string text, int fallback)
    {
        if (TryParseInt(text, out var value))
            return value;
        Log.WarningFormat("OstrelSDK :: setting '{0}' is not a whole number: '{1}'", key, text);
        return fallback;
    }
}
