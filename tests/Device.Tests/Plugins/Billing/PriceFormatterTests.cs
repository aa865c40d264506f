/*
 * Checks how a catalogue price becomes display text: the device's country picks the currency,
 * language and country pick the number format, and US dollars stand in when the country's own
 * currency is not sold. A product without dollars falls back to a currency it does have. Both
 * tests call PriceFormatter.For directly, with no phone.
 */
using Device.Plugins.Billing;

namespace Device.Tests.Plugins.Billing;

public sealed class PriceFormatterTests
{
    private static readonly CatalogueProduct Coins = new("coins", StoreProductType.InApp, "Coins",
        new Dictionary<string, decimal> { ["USD"] = 1.99m, ["EUR"] = 1.99m, ["BRL"] = 9.9m, ["JPY"] = 300m });

    [Theory]
    [InlineData("en", "US", "$1.99", "USD")]
    [InlineData("de", "DE", "1,99 €", "EUR")]
    [InlineData("pt", "BR", "R$ 9,90", "BRL")]
    [InlineData("ja", "JP", "￥300", "JPY")]
    // Not sold in francs: US dollars, written with the currency's code in the local format.
    [InlineData("fr", "CH", "1.99 USD", "USD")]
    [InlineData("en", "", "USD1.99", "USD")]
    [InlineData("xx", "ZZ", "USD 1.99", "USD")]
    public void APriceIsInTheCurrencyOfTheDevicesCountryFormattedForItsLocale(string language, string country, string text, string currency)
    {
        var price = PriceFormatter.For(Coins, language, country);

        // Locale formats can put a no-break space (U+00A0) or a narrow one (U+202F) beside the
        // currency, so both become plain spaces before comparing.
        Assert.Equal(text, price.Text.Replace('\u00a0', ' ').Replace('\u202f', ' '));
        Assert.Equal(currency, price.CurrencyCode);
        Assert.Equal(Coins.Prices[currency], price.Amount);
    }

    [Fact]
    public void AProductWithoutDollarsFallsBackToItsFirstCurrency()
    {
        var product = new CatalogueProduct("euro_only", StoreProductType.InApp, "", new Dictionary<string, decimal> { ["EUR"] = 2m });

        Assert.Equal("EUR", PriceFormatter.For(product, "en", "US").CurrencyCode);
    }
}
