using Tavrin;

/// <summary>Localized texts of the floor's records and screens.</summary>
public static class FloorTexts
{
    /// <summary>
    /// The text of <paramref name="key"/> in the active language; the key itself while no localization service runs
    /// (as the service itself answers for a key without a translation).
    /// </summary>
    public static string Get(string key) => Core.Localization?.GetString(key) ?? key ?? "";
}
