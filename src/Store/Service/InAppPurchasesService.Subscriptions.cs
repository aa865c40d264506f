using Kestle;
using Tavrin.FilteredLogger;

namespace Tavrin.InAppPurchases;

/// <summary>
/// Subscriptions kept in the preferences, so that a later run knows them before the store answers: the index
/// "VMSUBS" (hashes of store product ids joined with "|") and one entry per subscription under the hash of
/// "VMSUB_" and its store product id.
/// </summary>
public abstract partial class InAppPurchasesService<TPurchase, TFailedPurchase, TProduct>
{
    /// <summary>Writes every cached subscription whose information is not inactive, then the index, and saves the preferences.</summary>
    public void SaveSubscriptions()
    {
        if (!ConfigNode.enableLocalSubscriptionStorage || !PreferencesOpen())
            return;
        var index = new List<string>();
        foreach (var purchase in PurchaseCache.Values)
        {
            if (purchase is not Purchase record || record.Product is not { Type: ProductType.Subscription } product ||
                record.SubscriptionInfo is not { State: not SubscriptionState.Inactive })
            {
                continue;
            }
            var key = SubscriptionKeys.EntryKey(product.StoreId);
            Preferences.SetString(key, record.GetSaveData());
            index.Add(SubscriptionKeys.Sha1Sum(product.StoreId));
            Log.InfoFormat("{0}::SaveSubscriptions key: {1}\nvalue: {2}", ClassName, key, record.MaskedSaveData());
        }
        var indexText = string.Join("|", index);
        Preferences.SetString(SubscriptionStorageKey, indexText);
        Preferences.Save();
        Log.InfoFormat("{0}::SaveSubscriptions subsString: {1}", ClassName, indexText);
    }

    /// <summary>
    /// A restore has listed every purchase the store still has: a stored subscription it did not list is owned no
    /// more (refunded, replaced while the program was not running), so its information turns inactive and the
    /// storage forgets it. Left active it would be named as the subscription to replace by every purchase of its group.
    /// </summary>
    public void EndUnlistedSubscriptions(IReadOnlySet<string> ownedTokens)
    {
        ArgumentNullException.ThrowIfNull(ownedTokens);
        var ended = false;
        foreach (var purchase in PurchaseCache.Values)
        {
            if (purchase.SubscriptionInfo is not SubscriptionInfo { State: not SubscriptionState.Inactive } info || ownedTokens.Contains(purchase.Token))
                continue;
            Log.InfoFormat("{0}::OnRestorePurchasesSucceeded The stored subscription {1} is no longer owned.", ClassName, purchase.Product?.Id);
            info.State = SubscriptionState.Inactive;
            ended = true;
        }
        if (ended)
            SaveSubscriptions();
    }

    /// <summary>
    /// Reads the stored subscriptions of the catalogue into the purchase cache (raising <see cref="SubscriptionEnded"/>
    /// for those that expired), then saves again. Nothing happens without a stored index.
    /// </summary>
    protected void LoadSubscriptions()
    {
        if (!ConfigNode.enableLocalSubscriptionStorage || !PreferencesOpen() || !Preferences.HasKey(SubscriptionStorageKey))
            return;
        var indexText = Preferences.GetString(SubscriptionStorageKey);
        Log.InfoFormat("{0}::LoadSubscriptions subsString: {1}", ClassName, indexText);
        var index = indexText.Split('|');
        foreach (var product in ProductCache.Values.ToList())
        {
            if (product.Type != ProductType.Subscription)
                continue;
            var key = SubscriptionKeys.EntryKey(product.StoreId);
            if (!index.Contains(SubscriptionKeys.Sha1Sum(product.StoreId)) || !Preferences.HasKey(key))
                continue;
            var stored = NewStoredPurchase(product.Id, Preferences.GetString(key));
            Log.InfoFormat("{0}::LoadSubscriptions key: {1}\nvalue: {2}", ClassName, key, stored.MaskedSaveData());
            if (string.IsNullOrEmpty(stored.Token))
                continue;
            if (PurchaseCache.TryGetValue(stored.Token, out var cached))
            {
                if (cached is Purchase known)
                    known.Cached = true;
                continue;
            }
            PurchaseCache[stored.Token] = stored;
            if (stored.SubscriptionInfo is not { Active: true })
                Raise(SubscriptionEnded, product.Id, nameof(SubscriptionEnded));
        }
        SaveSubscriptions();
    }

    private bool PreferencesOpen()
    {
        if (Preferences.IsOpen)
            return true;
        Log.WarningFormat("{0}::Subscriptions The preferences are not open; stored subscriptions are neither read nor written.", ClassName);
        return false;
    }
}
