/// <summary>Remote-configuration switches: "true" or "false" in any letter case.</summary>
public static class RemoteSwitches
{
    /// <summary>Whether <paramref name="key"/> is present and reads a boolean, which <paramref name="value"/> then holds.</summary>
    public static bool TryRead(IReadOnlyDictionary<string, string>? values, string key, out bool value)
    {
        value = false;
        return values is not null && values.TryGetValue(key, out var text) && bool.TryParse(text, out value);
    }

    /// <summary>Whether <paramref name="key"/> is present and reads true.</summary>
    public static bool IsOn(IReadOnlyDictionary<string, string>? values, string key) =>
        TryRead(values, key, out var value) && value;
}
