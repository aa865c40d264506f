using System.Globalization;

namespace Tavrin.Firebase;

/// <summary>
/// Parsing of remote-configuration texts by the rules game code uses: decimal integers, decimal numbers (with a
/// point, whatever the device's culture) and truth values ("true" or "false" in any case). The Parse forms throw
/// <see cref="FormatException"/> for a text that does not fit, for callers whose rule is to stop at a bad value.
/// </summary>
public static class RemoteConfigValues
{
    private const NumberStyles IntegerStyle = NumberStyles.Integer;
    private const NumberStyles NumberStyle = NumberStyles.Float;

    public static int ParseInt(string text) =>
        int.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out var value) ? value : throw NotA("an integer", text);

    public static float ParseFloat(string text) =>
        float.TryParse(text, NumberStyle, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) ? value : throw NotA("a number", text);

    public static bool ParseBool(string text) =>
        bool.TryParse(text, out var value) ? value : throw NotA("true or false", text);

    /// <summary>The key's value as an integer; false when the key is absent or its text is not one.</summary>
    public static bool TryGetInt(this IReadOnlyDictionary<string, string> values, string key, out int value)
    {
        value = 0;
        return values.TryGetValue(key, out var text) && int.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The key's value as a finite number; false when the key is absent or its text is not one.</summary>
    public static bool TryGetFloat(this IReadOnlyDictionary<string, string> values, string key, out float value)
    {
        value = 0f;
        if (!values.TryGetValue(key, out var text) || !float.TryParse(text, NumberStyle, CultureInfo.InvariantCulture, out var parsed) || !float.IsFinite(parsed))
            return false;
        value = parsed;
        return true;
    }

    /// <summary>The key's value as a truth value; false when the key is absent or its text is not one.</summary>
    public static bool TryGetBool(this IReadOnlyDictionary<string, string> values, string key, out bool value)
    {
        value = false;
        return values.TryGetValue(key, out var text) && bool.TryParse(text, out value);
    }

    private static FormatException NotA(string what, string? text) =>
        new($"The remote value '{text}' is not {what}.");
}
