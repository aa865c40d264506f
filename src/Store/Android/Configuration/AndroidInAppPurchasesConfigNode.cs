using Tavrin.InAppPurchases.Configuration;
using Tavrin.Serialization.PropertyList;

namespace Tavrin.InAppPurchases.Android.Configuration;

public abstract class AndroidInAppPurchasesConfigNode : InAppPurchasesConfigNode
{
    /// <summary>Restores purchases by itself after the first inventory answer with details. Default true.</summary>
    public bool enableAutomaticPurchaseRestoration = true;

    protected override void ImportSwitches(PropertyListDictionary plist)
    {
        base.ImportSwitches(plist);
        ImportSwitch(plist, nameof(enableAutomaticPurchaseRestoration), ref enableAutomaticPurchaseRestoration);
    }
}
