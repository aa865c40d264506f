using Tavrin.FilteredLogger;
using Tavrin.Serialization.PropertyList;

namespace Tavrin.InAppPurchases.Configuration;

/// <summary>
/// What every store reads from its configuration node: the catalogue, the subscription groups and the local
/// subscription storage switch (default on).
/// </summary>
public abstract class InAppPurchasesConfigNode : Tavrin.Configuration.ConfigNode
{
    /// <summary>The designer's editor menu under which these nodes are offered.</summary>
    public const string AssetMenuRoot = "Core/In-App Purchases/";

    public List<ProductDefinition> products = [];

    public List<SubscriptionGroupDefinition> subscriptionGroups = [];

    /// <summary>Reads and writes the stored subscriptions ("VMSUBS" and its entries) in the preferences.</summary>
    public bool enableLocalSubscriptionStorage = true;

    /// <summary>
    /// What <see cref="ImportConfigurationFromVmsdk"/> takes from the older SDK's settings: entries separated by
    /// ";", each "productId=settingKey" or "productId=settingKey:ProductType"; the setting holds the store product id.
    /// </summary>
    public string plistImportSupportingData = "";

    /// <summary>
    /// Takes the catalogue and switches from the older SDK's key/value settings: each product that
    /// <see cref="plistImportSupportingData"/> names gets the store product id of its setting (added, or replacing
    /// the entry of the same product id); a switch whose key is set to a truth value replaces this node's value.
    /// Entries that are malformed or name an absent setting are logged and skipped. Returns the products imported.
    /// </summary>
    public int ImportConfigurationFromVmsdk(PropertyListDictionary plist)
    {
        ArgumentNullException.ThrowIfNull(plist);
        var imported = 0;
        foreach (var raw in plistImportSupportingData.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!TryParseEntry(raw, out var productId, out var settingKey, out var type))
            {
                Log.WarningFormat("InAppPurchasesConfigNode::ImportConfigurationFromVmsdk: malformed entry '{0}'", raw);
                continue;
            }
            if (!PlistContainsKey(plist, settingKey))
            {
                Log.WarningFormat("InAppPurchasesConfigNode::ImportConfigurationFromVmsdk: no setting '{0}' for product '{1}'", settingKey, productId);
                continue;
            }
            var definition = products.Find(p => p.productId == productId);
            if (definition is null)
                products.Add(definition = new ProductDefinition { productId = productId });
            definition.storeProductId = GetPlistValue(plist, settingKey);
            if (type is { } productType)
                definition.productType = productType;
            imported++;
        }
        ImportSwitches(plist);
        return imported;
    }

    /// <summary>Whether the settings hold <paramref name="key"/> with a non-empty value.</summary>
    public static bool PlistContainsKey(PropertyListDictionary plist, string key) =>
        plist.TryGetValue(key, out var value) && PropertyListReader.TextOf(value).Trim().Length > 0;

    /// <summary>The text of the setting <paramref name="key"/>, trimmed; empty when absent.</summary>
    public static string GetPlistValue(PropertyListDictionary plist, string key) => plist.GetText(key).Trim();

    /// <summary>Reads this node's switches from the settings; subclasses add theirs.</summary>
    protected virtual void ImportSwitches(PropertyListDictionary plist) =>
        ImportSwitch(plist, nameof(enableLocalSubscriptionStorage), ref enableLocalSubscriptionStorage);

    protected static void ImportSwitch(PropertyListDictionary plist, string key, ref bool value)
    {
        if (!PlistContainsKey(plist, key))
            return;
        if (bool.TryParse(GetPlistValue(plist, key), out var parsed))
            value = parsed;
        else
            Log.WarningFormat("InAppPurchasesConfigNode::ImportConfigurationFromVmsdk: '{0}' is not true or false", key);
    }

    private static bool TryParseEntry(string entry, out string productId, out string settingKey, out ProductType? type)
    {
        productId = settingKey = "";
        type = null;
        var equals = entry.IndexOf('=');
        if (equals <= 0)
            return false;
        productId = entry[..equals].Trim();
        var rest = entry[(equals + 1)..];
        var colon = rest.IndexOf(':');
        settingKey = (colon < 0 ? rest : rest[..colon]).Trim();
        if (colon >= 0)
        {
            if (!Enum.TryParse<ProductType>(rest[(colon + 1)..].Trim(), ignoreCase: false, out var parsed) || !Enum.IsDefined(parsed))
                return false;
            type = parsed;
        }
        return productId.Length > 0 && settingKey.Length > 0;
    }
}
