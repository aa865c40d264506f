namespace Tavrin.InAppPurchases;

/// <summary>Reads the stored "key:value" texts of purchases and subscriptions.</summary>
internal static class StoredFields
{
    /// <summary>
    /// Splits at every <paramref name="separator"/>, then each part at its first ":"; parts without ":" are
    /// ignored and a later key replaces an earlier one.
    /// </summary>
    public static Dictionary<string, string> Parse(string? text, char separator)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text))
            return fields;
        foreach (var part in text.Split(separator))
        {
            var colon = part.IndexOf(':');
            if (colon >= 0)
                fields[part[..colon]] = part[(colon + 1)..];
        }
        return fields;
    }
}
