/*
 * Checks the Google product record by itself, without a running store: trimming a localized price
 * to its number, merging a newer record into an older one, and resolving the store's type texts.
 */
using Store.Tests.Support;
using Tavrin.InAppPurchases;
using Tavrin.InAppPurchases.Android.GooglePlayStore;

namespace Store.Tests.Records;

public sealed class ProductTests
{
    /// <summary>
    /// Dot, comma, space and no-break space may join digits, but an apostrophe or the Arabic
    /// decimal sign ends the run. So "1'000.00" loses its lone leading 1 and gives "000.00", and
    /// "٩٫٩٩" gives "٩٩". A single digit, as in "€5", is no match.
    /// </summary>
    [Theory]
    [InlineData("US$9.99", "9.99")]
    [InlineData("1 234,56 zł", "1 234,56")]
    [InlineData("1\u00A0234,56\u00A0€", "1\u00A0234,56")]
    [InlineData("¥1200", "1200")]
    [InlineData("12", "12")]
    [InlineData("CHF 1'000.00", "000.00")]
    [InlineData("٩٫٩٩ ر.س", "٩٩")]
    [InlineData("₹١٢٠", "١٢٠")]
    [InlineData("€5", "")]
    [InlineData("3", "")]
    [InlineData("free", "")]
    public void TheTrimmedPriceIsTheFirstRunOfTwoOrMoreDigitsWithTheirSeparators(string price, string trimmed)
    {
        var product = new GoogleProduct("coins", "bank.coins") { Price = price };

        product.TrimPrice();

        Assert.Equal(trimmed, product.TrimmedPrice);
    }

    [Fact]
    public void APriceWithoutADigitRunKeepsTheTrimmedPriceItHad()
    {
        var product = new GoogleProduct("coins", "bank.coins") { Price = "$1.99" };
        product.TrimPrice();
        product.Price = "€5";

        product.TrimPrice();

        // TrimPrice writes only on a match, so the value can belong to an earlier price: Price is
        // "€5" here and TrimmedPrice still "1.99".
        Assert.Equal("1.99", product.TrimmedPrice);
    }

    [Fact]
    public void MergingAProductTakesWhatTheOtherKnowsAndKeepsTheRest()
    {
        var product = new GoogleProduct("coins", "bank.coins", ProductType.Consumable)
        {
            Price = "$0.99", PriceAmount = 0.99, CurrencyCode = "USD", OriginalJson = "{}", Initialized = true,
        };
        var other = new GoogleProduct("", "", ProductType.None) { Price = "0,99 €", PriceAmount = 0, Initialized = false };

        product.Update(other);

        // Empty ids, an amount of 0 and type None count as unknown and leave the old values. The
        // new price is taken and trimmed again without a call to TrimPrice, and Initialized is
        // copied even when false.
        Assert.Equal(("coins", "bank.coins", "0,99 €", "0,99", 0.99, "USD", ProductType.Consumable, false),
            (product.Id, product.StoreId, product.Price, product.TrimmedPrice, product.PriceAmount, product.CurrencyCode, product.Type, product.Initialized));
    }

    /// <summary>
    /// Case does not matter, and an unknown or null text gives None instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("IAP", ProductType.Consumable)]
    [InlineData("iap", ProductType.Consumable)]
    [InlineData("Subscription", ProductType.Subscription)]
    [InlineData("BUNDLE", ProductType.None)]
    [InlineData(null, ProductType.None)]
    public void GoogleTypeTextsResolveToProductTypes(string? text, ProductType type) =>
        Assert.Equal(type, new GoogleProduct("coins", "bank.coins").ResolveProductType(text));
}
