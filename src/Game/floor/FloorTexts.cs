/// <summary>Localized texts of the floor's records and screens.</summary>
public static class FloorTexts
{
    /// <summary>The text of <paramref name="key"/> in the active language; the key itself while no translation is available.</summary>
    public static string Get(string key) => key ?? "";
}
