/*
 * Checks the import of older property-list settings into the Google Play store node: a mapping
 * text names which settings key holds the store id of which product, and two switches are read by
 * their own names.
 */
using Tavrin.InAppPurchases;
using Tavrin.InAppPurchases.Android.GooglePlayStore.Configuration;
using Tavrin.InAppPurchases.Configuration;
using Tavrin.Serialization.PropertyList;

namespace Store.Tests.Configuration;

public sealed class VmsdkImportTests
{
    /// <summary>
    /// Wraps bare key and value entries in the smallest plist the reader accepts.
    /// </summary>
    private static PropertyListDictionary Settings(string entries) =>
        PropertyListReader.ParseDictionary(System.Text.Encoding.UTF8.GetBytes("<plist><dict>" + entries + "</dict></plist>"))!;

    [Fact]
    public void NamedProductsAndSwitchesAreTakenFromTheOlderSettings()
    {
        // Only two entries can be imported. The vip entry has an unknown product type, the value
        // for gems is blank, "=X" has no product id and "broken" has no equals sign.
        var node = new GooglePlayStoreConfigNode
        {
            products = [new ProductDefinition { productId = "coins", storeProductId = "old.coins" }],
            plistImportSupportingData = "coins=IAP_COINS; noAds=IAP_NOADS:NonConsumable; vip=IAP_VIP:Sometimes; gems=IAP_GEMS; =X; broken",
        };
        var settings = Settings("""
            <key>IAP_COINS</key><string> bank.coins </string>
            <key>IAP_NOADS</key><string>bank.no_ads</string>
            <key>IAP_VIP</key><string>bank.vip</string>
            <key>IAP_GEMS</key><string>  </string>
            <key>enableLocalSubscriptionStorage</key><string>false</string>
            <key>enableAutomaticPurchaseRestoration</key><string>maybe</string>
            """);

        var imported = node.ImportConfigurationFromVmsdk(settings);

        Assert.Equal(2, imported);
        // The existing coins entry is updated in place, with its new store id trimmed, and noAds
        // is appended.
        Assert.Equal([("coins", "bank.coins", ProductType.Consumable), ("noAds", "bank.no_ads", ProductType.NonConsumable)],
            node.products.Select(p => (p.productId, p.storeProductId, p.productType)));
        Assert.False(node.enableLocalSubscriptionStorage);
        // "maybe" is no boolean, so the switch keeps its value of true.
        Assert.True(node.enableAutomaticPurchaseRestoration);
        Assert.True(InAppPurchasesConfigNode.PlistContainsKey(settings, "IAP_COINS"));
        // A key whose value is blank counts as absent.
        Assert.False(InAppPurchasesConfigNode.PlistContainsKey(settings, "IAP_GEMS"));
        Assert.Equal("", InAppPurchasesConfigNode.GetPlistValue(settings, "missing"));
    }
}
