using Tavrin.InAppPurchases.Configuration;

namespace Tavrin.InAppPurchases.Android.Configuration;

public abstract class AndroidInAppPurchasesConfigNode : InAppPurchasesConfigNode
{
    /// <summary>Restores purchases by itself after the first inventory answer with details. Default true.</summary>
    public bool enableAutomaticPurchaseRestoration = true;
}
