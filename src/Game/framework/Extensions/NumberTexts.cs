using System.Globalization;

/// <summary>The culture of every number the game shows: en-US (a point as decimal separator, no grouping in plain texts).</summary>
public static class NumberTexts
{
    public static readonly CultureInfo Culture = CultureInfo.GetCultureInfo("en-US");
}
