using System.Globalization;

namespace Tavrin.InAppPurchases;

/// <summary>Masks purchase tokens and receipt signatures for log lines: enough to tell them apart, not to use them.</summary>
public static class LogMask
{
    /// <summary>The last four characters and the length ("...wXyZ[48]"); short texts become stars, empty stays empty.</summary>
    public static string Secret(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        if (text.Length <= 8)
            return new string('*', text.Length);
        return string.Create(CultureInfo.InvariantCulture, $"...{text.AsSpan(text.Length - 4)}[{text.Length}]");
    }
}
