using Tavrin.FilteredLogger;

namespace Tavrin.InAppPurchases;

/// <summary>Purchases, restores and consumption: from the caller's request to <see cref="PurchaseUpdated"/>.</summary>
public abstract partial class InAppPurchasesService<TPurchase, TFailedPurchase, TProduct>
{
    // Product id -> the token of the stored subscription its last purchase was asked to replace.
    private readonly Dictionary<string, string> replacedTokens = new(StringComparer.Ordinal);

    public void RestorePurchases() => RestorePurchases(true);

    public void RestorePurchases(bool shouldConsume)
    {
        Log.InfoFormat("{0}::RestorePurchases", ClassName);
        Raise(WillRestorePurchases, nameof(WillRestorePurchases));
        QueryPurchases();
    }

    public void OnRestorePurchasesStarted()
    {
        Log.InfoFormat("{0}::OnRestorePurchasesStarted", ClassName);
        Raise(WillRestorePurchases, nameof(WillRestorePurchases));
    }

    public void OnRestorePurchasesSucceeded()
    {
        Log.InfoFormat("{0}::OnRestorePurchasesSucceeded", ClassName);
        Raise(RestorePurchasesSucceeded, nameof(RestorePurchasesSucceeded));
    }

    public void OnRestorePurchasesFailed()
    {
        Log.InfoFormat("{0}::OnRestorePurchasesFailed", ClassName);
        Raise(RestorePurchasesFailed, nameof(RestorePurchasesFailed));
    }

    /// <summary>
    /// Starts a purchase of a catalogue product. A product of a subscription group replaces the first active
    /// stored subscription of its group. An id the catalogue does not hold fails before this returns.
    /// </summary>
    public void Purchase(string productId)
    {
        Log.InfoFormat("{0}::Purchase", ClassName);
        Raise(WillPurchase, productId, nameof(WillPurchase));
        if (productId is null || !ProductCache.TryGetValue(productId, out var product))
        {
            Log.ErrorFormat("{0}::Purchase Product not initialized: {1}", ClassName, productId);
            InvokePurchaseUpdated(CreateFailedPurchase(productId, PurchaseFailureReason.ProductNotConfigured));
            return;
        }
        var replaced = FindReplacedSubscription(productId);
        if (replaced is not null && !string.IsNullOrEmpty(replaced.Token))
            replacedTokens[productId] = replaced.Token;
        else
            replacedTokens.Remove(productId);
        PurchaseProduct(product, replaced);
    }

    /// <summary>
    /// Routes a purchase the store reported: a succeeded, unconsumed consumable is reported first, so the game
    /// grants it, and consumed after (one whose consumption is already on its way is not reported again);
    /// anything else is reported at once (one without a catalogue product as a
    /// <see cref="PurchaseFailureReason.ProductNotConfigured"/> failure). Platform layers put their own steps in front.
    /// </summary>
    /// <remarks>
    /// Granting before consuming means a death between the two leaves the purchase owned, so the next restore
    /// reports it again; the game therefore grants each purchase token once.
    /// </remarks>
    public virtual void OnPurchaseUpdated(IPurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        Log.InfoFormat("{0}::OnPurchaseUpdated State: {1} ProductId: {2}", ClassName, purchase.State, purchase.Product?.Id);
        // A purchase flow that failed replaced nothing.
        if (purchase is { State: PurchaseState.Failed, Product: { } failed })
            replacedTokens.Remove(failed.Id);
        if (purchase.Product is null && purchase.State != PurchaseState.Failed)
        {
            Log.ErrorFormat("{0}::OnPurchaseUpdated A purchase without a catalogue product is reported as failed. PurchaseToken: {1}",
                ClassName, LogMask.Secret(purchase.Token));
            Raise(PurchaseUpdated, CreateFailedPurchase(null, PurchaseFailureReason.ProductNotConfigured), nameof(PurchaseUpdated));
            return;
        }
        if (purchase.State == PurchaseState.Succeeded && purchase.Product?.Type == ProductType.Consumable && !purchase.Consumed)
        {
            // Without a token the game could not grant it once, nor the store consume it: it fails unreported.
            if (string.IsNullOrEmpty(purchase.Token))
            {
                Consume(purchase);
                return;
            }
            if (IsConsuming(purchase))
            {
                Log.InfoFormat("{0}::OnPurchaseUpdated Already consuming ProductId: {1} PurchaseToken: {2}; not reported again.",
                    ClassName, purchase.Product.Id, LogMask.Secret(purchase.Token));
                return;
            }
            Raise(PurchaseUpdated, purchase, nameof(PurchaseUpdated));
            Consume(purchase);
            return;
        }
        Raise(PurchaseUpdated, purchase, nameof(PurchaseUpdated));
    }

    /// <summary>Consumes the earliest cached purchase of the product that succeeded and is not consumed yet.</summary>
    public void Consume(string productId)
    {
        if (BeginConsume(productId) is not { } product)
            return;
        IPurchase? unconsumed = null;
        foreach (var purchase in PurchaseCache.Values)
        {
            if (purchase.Product?.Id == productId && IsConsumable(purchase))
            {
                unconsumed = purchase;
                break;
            }
        }
        ConsumeRecord(product, unconsumed);
    }

    /// <summary>Consumes every cached purchase that is no subscription and not consumed yet (non-consumables included).</summary>
    public void ConsumeAll()
    {
        Log.InfoFormat("{0}::ConsumeAll", ClassName);
        foreach (var purchase in PurchaseCache.Values.ToList())
        {
            if (purchase.Product is { Type: not ProductType.Subscription } product && IsConsumable(purchase))
                ConsumePurchase(product, purchase.Token);
        }
    }

    /// <summary>The store consumed a purchase, which was reported before its consumption was asked for: only <see cref="ConsumeSucceeded"/> follows.</summary>
    public void OnConsumeSucceeded(IPurchase purchase)
    {
        Log.InfoFormat("{0}::OnConsumeSucceeded", ClassName);
        Raise(ConsumeSucceeded, purchase, nameof(ConsumeSucceeded));
    }

    /// <summary>The store refused a consumption: the cached purchase stays unconsumed, so the next restore tries again.</summary>
    public void OnConsumeFailed(string? productId)
    {
        Log.InfoFormat("{0}::OnConsumeFailed", ClassName);
        Raise(ConsumeFailed, productId ?? "", nameof(ConsumeFailed));
        Raise(PurchaseUpdated, CreateFailedPurchase(productId, PurchaseFailureReason.ConsumeFailed), nameof(PurchaseUpdated));
    }

    /// <summary>Whether a consumption of the purchase's token was asked for and not answered yet.</summary>
    protected virtual bool IsConsuming(IPurchase purchase) => false;

    /// <summary>Asks the store for the user's owned purchases.</summary>
    protected abstract void QueryPurchases();

    /// <summary>Asks the store to buy <paramref name="product"/>, in place of <paramref name="replaced"/> when it is given.</summary>
    protected abstract void PurchaseProduct(IProduct product, IPurchase? replaced);

    /// <summary>Asks the store to consume the purchase with <paramref name="purchaseToken"/> (not empty) of <paramref name="product"/>.</summary>
    protected abstract void ConsumePurchase(IProduct product, string purchaseToken);

    /// <summary>Consumes the routed purchase itself, by its own token.</summary>
    private void Consume(IPurchase purchase)
    {
        if (BeginConsume(purchase.Product!.Id) is { } product)
            ConsumeRecord(product, purchase);
    }

    // The announcement and the check that the id is a consumable of the catalogue.
    private IProduct? BeginConsume(string productId)
    {
        Log.InfoFormat("{0}::Consume", ClassName);
        Raise(WillConsume, productId, nameof(WillConsume));
        if (productId is not null && ProductCache.TryGetValue(productId, out var product) && product.Type == ProductType.Consumable)
            return product;
        Log.ErrorFormat("{0}::Consume No consumable products initialized for key: {1}", ClassName, productId);
        InvokeConsumeFailed(productId ?? "");
        return null;
    }

    // Only a succeeded purchase with a token can be consumed; anything else fails without asking the store.
    private void ConsumeRecord(IProduct product, IPurchase? purchase)
    {
        if (purchase is null || !IsConsumable(purchase))
        {
            Log.ErrorFormat("{0}::Consume No succeeded, unconsumed purchase with a token to consume for key: {1}", ClassName, product.Id);
            OnConsumeFailed(product.Id);
            return;
        }
        ConsumePurchase(product, purchase.Token);
    }

    private static bool IsConsumable(IPurchase purchase) =>
        purchase.State == PurchaseState.Succeeded && !purchase.Consumed && !string.IsNullOrEmpty(purchase.Token);

    /// <summary>
    /// A succeeded purchase of a product bought in place of a stored subscription ends that subscription: its
    /// information turns inactive and the storage forgets it, so later purchases of the group no longer name it.
    /// </summary>
    private void EndReplacedSubscription(IPurchase purchase)
    {
        if (purchase is not { State: PurchaseState.Succeeded, Product: { } product } ||
            !replacedTokens.TryGetValue(product.Id, out var token) || token == purchase.Token)
        {
            return;
        }
        replacedTokens.Remove(product.Id);
        if (!PurchaseCache.TryGetValue(token, out var old) || old.SubscriptionInfo is not SubscriptionInfo { State: not SubscriptionState.Inactive } info)
            return;
        Log.InfoFormat("{0}::OnSubscriptionStarted {1} replaced the subscription {2}.", ClassName, product.Id, old.Product?.Id);
        info.State = SubscriptionState.Inactive;
        SaveSubscriptions();
    }

    // The first active stored subscription of the product's group, searching the group in its order.
    private IPurchase? FindReplacedSubscription(string productId)
    {
        if (!SubscriptionCache.TryGetValue(productId, out var group))
            return null;
        foreach (var member in group)
        {
            foreach (var purchase in PurchaseCache.Values)
            {
                if (purchase.Product is { Type: ProductType.Subscription } owned && owned.Id == member &&
                    purchase.SubscriptionInfo is { Active: true })
                {
                    return purchase;
                }
            }
        }
        return null;
    }
}
