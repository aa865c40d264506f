/*
 * Cross-checks the files under the program's content folder: the store node of the configuration
 * against the billing plugin's catalogue and signing key. They are read from the repository's
 * source tree, so an edit to one file that is not matched in the other fails here.
 */
using System.Text.Json;
using Device.Plugins.Billing;

namespace Bank.Tests.Startup;

/// <summary>The store's configuration and the simulated billing plugin's content must describe the same shop.</summary>
public sealed class StoreContentTests
{
    private static readonly string Content = Path.Combine(RepositoryRoot.Find(), "src", "Bank", "content");

    /// <summary>
    /// The order counts, since the configured products are compared with this list as a sequence.
    /// </summary>
    private static readonly string[] ShopProducts =
    [
        "moneyPack1", "moneyPack2", "moneyPack3", "moneyPack4", "moneyMegaPack1", "bonusPack", "perfectSecurity",
        "freeVips", "richGuyPack", "businessGuyPack", "megaSuperPack", "noAds",
    ];

    [Fact]
    public void EveryShopProductIsConfiguredAndSoldByThePluginAndOnlyMoneyPacksAreConsumed()
    {
        var catalogue = BillingCatalogue.Load(Path.Combine(Content, StoreStartup.CatalogueFile));
        var products = StoreNode().GetProperty("products").EnumerateArray()
            .Select(p => (Id: p.GetProperty("productId").GetString()!, StoreId: p.GetProperty("storeProductId").GetString()!, Type: p.GetProperty("productType").GetString()!))
            .ToList();

        Assert.Equal(ShopProducts, products.Select(p => p.Id));
        Assert.All(products, p => Assert.NotNull(catalogue.Find(p.StoreId)));
        // The "money" prefix picks moneyPack1 to moneyPack4 and moneyMegaPack1, so exactly those
        // five must be consumable, in that order. The next check holds the other seven to
        // NonConsumable.
        Assert.Equal(ShopProducts.Where(id => id.StartsWith("money", StringComparison.Ordinal)), products.Where(p => p.Type == "Consumable").Select(p => p.Id));
        Assert.All(products.Where(p => p.Type != "Consumable"), p => Assert.Equal("NonConsumable", p.Type));
    }

    [Fact]
    public void TheConfiguredReceiptKeyIsThePublicHalfOfThePluginsSigningKey()
    {
        using var signer = PurchaseSigner.FromPrivateKeyPem(File.ReadAllText(Path.Combine(Content, StoreStartup.SigningKeyFile)));

        Assert.Equal(signer.PublicKeyBase64, StoreNode().GetProperty("receiptPublicKey").GetString());
    }

    private static JsonElement StoreNode()
    {
        // The document is disposed on return, and its elements become unusable with it. Clone
        // gives the caller an element that outlives it.
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "Core", "config.json")));
        return config.RootElement.GetProperty("iapsAndroidGooglePlayStore").Clone();
    }
}
