using System.Globalization;

namespace Device.Plugins.Billing;

/// <summary>
/// Prices a product for the device's locale: the currency of the device's country when the product is sold in
/// it (else US dollars, else its first currency), formatted with the locale's culture. A currency foreign to the
/// culture is written with its ISO code as the symbol.
/// </summary>
internal static class PriceFormatter
{
    private const string FallbackCurrency = "USD";
    private static readonly HashSet<string> ZeroDecimalCurrencies = new(StringComparer.Ordinal) { "JPY", "KRW", "VND", "CLP", "ISK" };

    public static LocalPrice For(CatalogueProduct product, string? language, string? country)
    {
        var homeCurrency = CurrencyOf(country);
        var currency = homeCurrency is not null && product.Prices.ContainsKey(homeCurrency) ? homeCurrency
            : product.Prices.ContainsKey(FallbackCurrency) ? FallbackCurrency
            : product.Prices.Keys.First();
        var amount = product.Prices[currency];

        var culture = CultureOf(language, country);
        var format = (NumberFormatInfo)culture.NumberFormat.Clone();
        if (currency != homeCurrency)
            format.CurrencySymbol = currency;
        format.CurrencyDecimalDigits = ZeroDecimalCurrencies.Contains(currency) ? 0 : 2;
        return new LocalPrice(amount.ToString("C", format), amount, currency);
    }

    private static string? CurrencyOf(string? country)
    {
        if (string.IsNullOrEmpty(country))
            return null;
        try
        {
            return new RegionInfo(country).ISOCurrencySymbol;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static CultureInfo CultureOf(string? language, string? country)
    {
        foreach (var name in new[] { $"{language}-{country}", language })
        {
            if (string.IsNullOrEmpty(name) || name.StartsWith('-') || name.EndsWith('-'))
                continue;
            try
            {
                return CultureInfo.GetCultureInfo(name);
            }
            catch (CultureNotFoundException)
            {
            }
        }
        return CultureInfo.InvariantCulture;
    }
}
