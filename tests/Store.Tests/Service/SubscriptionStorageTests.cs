/*
 * Pins how subscriptions are kept in the preferences and how stored ones act on later runs. VMSUBS
 * is the index, holding the hash of a store product id, and the entry under EntryKey holds the
 * token and the expiry in ticks. Tests write both after Start, which opens the preferences, and
 * before the product initialization that reads them. The record then lives in Store.Purchases
 * under its token until it expires, is replaced within its group or is missing from a restore;
 * each of these makes it inactive and empties the index.
 */
using Device.Plugins.Billing;
using Kestle;
using Store.Tests.Support;
using Tavrin.InAppPurchases;

namespace Store.Tests.Service;

public sealed class SubscriptionStorageTests : StoreTest
{
    private const string WeeklyStoreId = "bank.vip_weekly";

    [Fact]
    public void TheKeysAreUpperCaseSha1HashesOfTheStoreProductId()
    {
        // The hash of "abc" is the well-known SHA-1 test vector. The entry key hashes a prefixed
        // id, so it differs from the value kept in the index.
        Assert.Equal("A9993E364706816ABA3E25717850C26C9CD0D89D", SubscriptionKeys.Sha1Sum("abc"));
        Assert.Equal(SubscriptionKeys.Sha1Sum("VMSUB_" + WeeklyStoreId), SubscriptionKeys.EntryKey(WeeklyStoreId));
    }

    [Fact]
    public void AStoredSubscriptionIsReadBackEveryRunUntilItExpires()
    {
        Start();
        var token = Billing.Grant(WeeklyStoreId, acknowledged: true).Token;
        var expiry = Time.GetUtcNow().UtcDateTime.AddDays(7);
        StoreSubscription(WeeklyStoreId, token, expiry);

        InitializeProducts();

        var stored = Assert.IsAssignableFrom<Purchase>(Store.Purchases[token]);
        // Active but not Live: the record was read from the preferences, and no restore has run.
        Assert.Equal((PurchaseState.Succeeded, true, true, false), (stored.State, stored.Cached, stored.SubscriptionInfo!.Active, stored.SubscriptionInfo.Live));
        Assert.Equal(expiry, stored.SubscriptionInfo.ExpiryDate);
        Assert.Equal(SubscriptionKeys.Sha1Sum(WeeklyStoreId), Preferences.GetString("VMSUBS"));
        Assert.Equal($"pt:{token}|si:ed:{expiry.Ticks}", Preferences.GetString(SubscriptionKeys.EntryKey(WeeklyStoreId)));
        Assert.DoesNotContain(Console.Messages(), m => m.Contains(token, StringComparison.Ordinal));

        Restart();
        InitializeProducts();
        Assert.True(Store.Purchases[token].SubscriptionInfo!.Active);
        Assert.DoesNotContain("SubscriptionEnded vipWeekly", Events.Lines);

        // Eight days pass the seven-day expiry. Time belongs to the test and is not reset by
        // Restart, so the new run starts after it.
        Time.Advance(TimeSpan.FromDays(8));
        Restart();
        // The service is called directly and no frame runs before the check, so SubscriptionEnded
        // must be raised inside this call, ahead of the inventory answer; that is why no
        // ProductsInitializationSucceeded follows it.
        Store.InitializeProducts();

        Assert.Equal(["WillInitializeProducts", "SubscriptionEnded vipWeekly"], Events.Lines);
        Assert.False(Store.Purchases[token].SubscriptionInfo!.Active);
        Assert.Equal("", Preferences.GetString("VMSUBS"));
    }

    [Fact]
    public void WithoutAStoredIndexNothingIsReadOrWritten()
    {
        Start();
        Preferences.SetString(SubscriptionKeys.EntryKey(WeeklyStoreId), "pt:abc|si:ed:" + DateTime.MaxValue.Ticks);

        InitializeProducts();

        Assert.Empty(Store.Purchases);
        // HasKey also catches an index written as an empty string.
        Assert.False(Preferences.HasKey("VMSUBS"));
    }

    [Fact]
    public void WithLocalStorageSwitchedOffStoredSubscriptionsAreIgnored()
    {
        Start(StoreNode(extra: """, "enableLocalSubscriptionStorage": false"""));
        StoreSubscription(WeeklyStoreId, "abc", DateTime.MaxValue);
        // Overwrites the index with a marker, so that any rewrite would show.
        Preferences.SetString("VMSUBS", "kept");

        InitializeProducts();

        Assert.Empty(Store.Purchases);
        Assert.Equal("kept", Preferences.GetString("VMSUBS"));
    }

    [Fact]
    public void AStoredTokenThatIsCachedAlreadyOnlyMarksTheCachedRecord()
    {
        Start();
        var token = Billing.Grant(WeeklyStoreId, acknowledged: true).Token;
        StoreSubscription(WeeklyStoreId, token, DateTime.MaxValue);
        Billing.FailNext(BillingOperation.QueryInventory);
        // The inventory query of this first attempt is made to fail, so the helper, which waits
        // for ProductsInitialized, is not used. After the restore the token is cached with Cached
        // false, which the second initialization must turn to true on the same record.
        Store.InitializeProducts();
        Run(1);
        Store.RestorePurchases();
        RunUntil(() => Events.Lines.Contains("RestorePurchasesSucceeded"));
        var cached = (Purchase)Store.Purchases[token];
        Assert.False(cached.Cached);

        InitializeProducts();

        Assert.Same(cached, Store.Purchases[token]);
        Assert.True(cached.Cached);
        Assert.Single(Store.Purchases);
    }

    [Fact]
    public void BuyingAMemberOfAGroupReplacesTheActiveStoredSubscriptionOfThatGroup()
    {
        Start();
        var weekly = Billing.Grant(WeeklyStoreId, acknowledged: true).Token;
        StoreSubscription(WeeklyStoreId, weekly, DateTime.MaxValue);
        InitializeProducts();
        Events.Clear();

        Buy("vipMonthly");

        Assert.True(Billing.SheetsShown.Single().ReplacesSubscription);
        // The plugin has swapped the subscriptions, so the weekly one is no longer owned. The
        // event list below is exact: the replacement raises no SubscriptionEnded for it.
        Assert.Equal(["bank.vip_monthly"], Billing.Owned.Select(p => p.ProductId));
        Assert.Equal(["WillPurchase vipMonthly", "SubscriptionStarted Succeeded vipMonthly", "PurchaseUpdated Succeeded vipMonthly"], Events.Lines);
    }

    /// <summary>The replaced subscription used to stay active in the cache and the preferences, so every later purchase of its group named it.</summary>
    [Fact]
    public void ASubscriptionReplacedByAPurchaseOfItsGroupNoLongerCountsAsActive()
    {
        Start();
        var weekly = Billing.Grant(WeeklyStoreId, acknowledged: true).Token;
        StoreSubscription(WeeklyStoreId, weekly, DateTime.MaxValue);
        InitializeProducts();
        Buy("vipMonthly");

        Assert.Equal(SubscriptionState.Inactive, Store.Purchases[weekly].SubscriptionInfo!.State);
        Assert.Equal("", Preferences.GetString("VMSUBS"));

        // back to the weekly one: a plain purchase, not a replacement of a subscription the store no longer has
        Buy("vipWeekly");

        Assert.Equal([true, false], Billing.SheetsShown.Select(s => s.ReplacesSubscription));
        Assert.Equal("PurchaseUpdated Succeeded vipWeekly", Events.PurchaseLines[^1]);
    }

    /// <summary>
    /// A stored subscription the store no longer has (refunded, or replaced while the program was not running) used
    /// to stay active until its stored expiry, and every purchase of its group was refused as a replacement of it.
    /// </summary>
    [Fact]
    public void AStoredSubscriptionARestoreDoesNotListEndsAndNoLongerBlocksItsGroup()
    {
        Start();
        var kept = Billing.Grant("bank.vip_monthly", acknowledged: true).Token;
        // This token exists in the preferences alone, so the restore lists bank.vip_monthly but
        // not this one. Its expiry is the latest a DateTime can hold, which leaves the missing
        // listing as the reason it ends.
        StoreSubscription(WeeklyStoreId, "refunded-token", DateTime.MaxValue);
        InitializeProducts();

        Store.RestorePurchases();
        RunUntil(() => Events.Lines.Contains("RestorePurchasesSucceeded"));

        Assert.Equal(SubscriptionState.Inactive, Store.Purchases["refunded-token"].SubscriptionInfo!.State);
        Assert.Equal("", Preferences.GetString("VMSUBS"));
        Assert.Contains(kept, Store.Purchases.Keys);

        Buy("vipWeekly");

        Assert.False(Billing.SheetsShown.Single().ReplacesSubscription);
        Assert.Equal("PurchaseUpdated Succeeded vipWeekly", Events.PurchaseLines[^1]);
    }

    /// <summary>
    /// Writes the form the service reads back, such as "pt:abc|si:ed:" followed by the ticks. The
    /// index is replaced, not extended, so a second call for another product leaves just that
    /// product indexed.
    /// </summary>
    private static void StoreSubscription(string storeProductId, string token, DateTime expiry)
    {
        Preferences.SetString("VMSUBS", SubscriptionKeys.Sha1Sum(storeProductId));
        Preferences.SetString(SubscriptionKeys.EntryKey(storeProductId), $"pt:{token}|si:ed:{expiry.Ticks}");
    }
}
