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

    /// <summary>Used only by the import of the older SDK's settings, which nothing calls.</summary>
    public string plistImportSupportingData = "";
}
