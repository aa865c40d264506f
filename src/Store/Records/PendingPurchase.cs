namespace Tavrin.InAppPurchases;

/// <summary>A purchase waiting for its payment.</summary>
public class PendingPurchase : Purchase
{
    public PendingPurchase(IInAppPurchasesService service, string? productId)
    {
        Update(service, productId);
        State = PurchaseState.Pending;
    }
}
