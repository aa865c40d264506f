/*
 * Parses catalogue JSON with BillingCatalogue.Parse and checks both the products that come out and
 * the FormatException that bad text raises, whose message must name the fault.
 */
using Device.Plugins.Billing;

namespace Device.Tests.Plugins.Billing;

public sealed class BillingCatalogueTests
{
    [Fact]
    public void ACatalogueFileListsItsProductsInOrder()
    {
        var catalogue = BillingCatalogue.Parse("""
            { "products": [
                { "productId": "coins_small", "type": "IAP", "title": "Bag of coins", "prices": { "USD": 0.99, "EUR": 0.99 } },
                { "productId": "vip_weekly", "type": "subscription", "title": "VIP", "description": "Weekly", "prices": { "USD": 4.99 } }
            ] }
            """);

        Assert.Equal(["coins_small", "vip_weekly"], catalogue.Products.Select(p => p.ProductId));
        // The type is matched without regard to case: "subscription" is accepted here although the
        // error message spells it SUBSCRIPTION. Currency codes are stricter, and "usd" is refused
        // below.
        Assert.Equal(StoreProductType.Subscription, catalogue.Find("vip_weekly")!.Type);
        Assert.Equal(0.99m, catalogue.Find("coins_small")!.Prices["EUR"]);
        // An unknown id gives null instead of throwing.
        Assert.Null(catalogue.Find("missing"));
    }

    /// <summary>
    /// Each row breaks one rule and expects a fragment of the message, so wording around the
    /// fragment may change. The last row is cut-off JSON, which must also surface as a
    /// FormatException and not as the JSON reader's own exception type.
    /// </summary>
    [Theory]
    [InlineData("""{ "items": [] }""", "needs a \"products\" array")]
    [InlineData("""{ "products": [ { "type": "IAP", "prices": { "USD": 1 } } ] }""", "products[0] needs a text \"productId\"")]
    [InlineData("""{ "products": [ { "productId": "a", "type": "BUNDLE", "prices": { "USD": 1 } } ] }""", "neither IAP nor SUBSCRIPTION")]
    [InlineData("""{ "products": [ { "productId": "a", "type": "IAP", "prices": { "USD": "1" } } ] }""", "the USD price is not a number")]
    [InlineData("""{ "products": [ { "productId": "a", "type": "IAP", "prices": { "usd": 1 } } ] }""", "not an ISO 4217 currency code")]
    [InlineData("""{ "products": [ { "productId": "a", "type": "IAP", "prices": { "USD": 0 } } ] }""", "must be above 0")]
    [InlineData("""{ "products": [ { "productId": "a", "type": "IAP", "prices": {} } ] }""", "has no price")]
    [InlineData("""{ "products": [ { "productId": "a", "type": "IAP", "prices": { "USD": 1 } }, { "productId": "a", "type": "IAP", "prices": { "USD": 2 } } ] }""", "lists a twice")]
    [InlineData("{ ", "not valid JSON")]
    public void ABadCatalogueIsAFormatErrorSayingWhatIsWrong(string json, string message)
    {
        Assert.Contains(message, Assert.Throws<FormatException>(() => BillingCatalogue.Parse(json)).Message);
    }
}
