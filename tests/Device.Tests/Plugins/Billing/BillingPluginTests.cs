/*
 * Drives the billing plugin through its Java object and checks the listener's callbacks, the Java
 * objects handed over and the store's own state. Start builds a phone with a fixed catalogue and
 * signing key; a test that buys then calls Connect, since purchases fail while the store is
 * disconnected. Answers come later on the billing worker thread, so Settle must run before results
 * are read. The phone, listener and billing fields belong together: Restart replaces all three,
 * and purchases outlive it only through a state file.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Device.Java;
using Device.Plugins.Billing;
using Device.Tests.Fakes;

namespace Device.Tests.Plugins.Billing;

public sealed class BillingPluginTests : IDisposable
{
    /// <summary>
    /// Only coins_small has a BRL price, which lets the inventory test see both a local price and
    /// the fallback to USD.
    /// </summary>
    private static readonly BillingCatalogue Catalogue = new(
    [
        new("coins_small", StoreProductType.InApp, "Bag of coins", new Dictionary<string, decimal> { ["USD"] = 0.99m, ["BRL"] = 4.9m }),
        new("no_ads", StoreProductType.InApp, "No ads", new Dictionary<string, decimal> { ["USD"] = 2.99m }),
        new("vip_weekly", StoreProductType.Subscription, "VIP weekly", new Dictionary<string, decimal> { ["USD"] = 4.99m }),
        new("vip_monthly", StoreProductType.Subscription, "VIP monthly", new Dictionary<string, decimal> { ["USD"] = 14.99m }),
    ]);

    /// <summary>
    /// Paths handed out by TempFile, kept so that Dispose can delete them.
    /// </summary>
    private readonly List<string> files = [];
    private Phone phone;
    private RecordingListener listener;
    private JavaObject billing;

    public BillingPluginTests() => (phone, listener, billing) = Start();

    /// <summary>
    /// Looked up on each use, so after Restart it is the new phone's plugin; a copy held in a local
    /// would still point at the disposed phone.
    /// </summary>
    private BillingPlugin Store => phone.Billing;

    public void Dispose()
    {
        // The phone is stopped before its state files are deleted. File.Delete accepts a missing
        // file, so the ".corrupt" copy need not exist.
        Stop();
        foreach (var file in files)
        {
            File.Delete(file);
            File.Delete(file + ".corrupt");
        }
    }

    [Fact]
    public void InitializeConnectsAndAFailedConnectionFailsThePurchasesAfterIt()
    {
        // The scripted failure is used up by one call, which is why the second initialize below
        // succeeds with no further setup.
        Store.FailNext(BillingOperation.Initialize, "Billing service unavailable on device.");

        billing.Call("initialize");
        Settle();
        Assert.Equal(["Billing service unavailable on device."], listener.Single("InitializeFailed").Args);
        Assert.False(Store.IsConnected);
        // A purchase without a connection does not throw; it is answered through PurchaseUpdated
        // with a failure code.
        Assert.Equal(BillingResponseCode.ServiceDisconnected, FailureCode(Purchase("coins_small")));

        billing.Call("initialize");
        Settle();
        Assert.Equal("InitializeSucceeded", listener.Calls[^1].Method);
        Assert.True(Store.IsConnected);
    }

    [Fact]
    public void TheInventoryHoldsTheAskedProductsPricedForTheDeviceLocale()
    {
        Connect();
        phone.Locale.SetDefault("pt", "BR");
        using (var ids = StringArray("coins_small", "unknown_product", "vip_weekly"))
            billing.Call("queryInventory", ids);
        Settle();

        Assert.Single(listener.Calls, c => c.Method == "QueryInventorySucceeded");
        using var inventory = billing.Call<JavaObject>("getInventory")!;
        // Three ids were asked for; the unknown one is left out without failing the query, and the
        // others keep the order asked.
        Assert.Equal(2, inventory.Call<int>("size"));
        using var coins = inventory.Call<JavaObject>("get", 0)!;
        using var vip = inventory.Call<JavaObject>("get", 1)!;
        Assert.Equal("coins_small", coins.Get<string>("productId"));
        // The formatted price separates symbol and amount with a no-break space, replaced here so
        // the expected text can use a plain one.
        Assert.Equal("R$ 4,90", coins.Get<string>("price")!.Replace('\u00a0', ' '));
        Assert.Equal(4.9, coins.Get<double>("priceAmount"));
        Assert.Equal("BRL", coins.Get<string>("currencyCode"));
        Assert.Equal("IAP", coins.Get<string>("type"));
        Assert.Equal("SUBSCRIPTION", vip.Get<string>("type"));
        Assert.Equal("USD", vip.Get<string>("currencyCode"));
        using var details = JsonDocument.Parse(coins.Get<string>("originalJson")!);
        // Micros are millionths of the currency unit: 4.9 × 1,000,000 = 4,900,000.
        Assert.Equal(4_900_000, details.RootElement.GetProperty("price_amount_micros").GetInt64());
    }

    [Fact]
    public void ABoughtPurchaseComesOnTheBillingThreadWithAReceiptTheExportedKeyVerifies()
    {
        Connect();

        using var purchase = Purchase("no_ads");

        Assert.Equal(BillingPlugin.PurchasedState, purchase.Get<int>("state"));
        Assert.False(purchase.Get<bool>("restored"));
        Assert.Matches(@"^GPA\.\d{4}-\d{4}-\d{4}-\d{5}$", purchase.Get<string>("orderId"));
        var token = purchase.Get<string>("purchaseToken")!;
        var json = purchase.Get<string>("originalJson")!;
        using var receipt = JsonDocument.Parse(json);
        Assert.Equal("no_ads", receipt.RootElement.GetProperty("productId").GetString());
        Assert.Equal(token, receipt.RootElement.GetProperty("purchaseToken").GetString());
        Assert.False(receipt.RootElement.GetProperty("acknowledged").GetBoolean());
        Assert.Equal(purchase.Get<long>("purchaseTime"), receipt.RootElement.GetProperty("purchaseTime").GetInt64());
        // The signature covers the exact UTF-8 bytes of originalJson, so the text is verified as
        // delivered and never serialized again. SHA1 applies because Start names no hash with its
        // key.
        Assert.True(Verifies(Store.PublicKey, json, purchase.Get<string>("signature")!, HashAlgorithmName.SHA1));
        Assert.All(listener.Calls, c => Assert.Equal(Store.Worker.ThreadId, c.ThreadId));
        Assert.Equal([("no_ads", token)], Store.Owned.Select(o => (o.ProductId, o.Token)));
    }

    [Fact]
    public void CancellingTheSheetFailsThePurchaseAsUserCanceled()
    {
        Connect();
        // The headless choice plays the part of the user's tap on the purchase sheet.
        Store.Headless.Choice = PurchaseSheetChoice.Cancel;

        using var failed = Purchase("coins_small");

        Assert.Equal(BillingPlugin.FailedState, failed.Get<int>("state"));
        Assert.Equal((int)BillingResponseCode.UserCanceled, failed.Get<int>("billingResponseCode"));
        Assert.Equal("USER_CANCELED", failed.Get<string>("billingResponse"));
        // SheetsShown keeps a sheet after it closes, so it can still be inspected here with IsOpen
        // false.
        var sheet = Assert.Single(Store.SheetsShown);
        Assert.Equal("$0.99", sheet.Price.Text);
        Assert.False(sheet.IsOpen);
        Assert.Empty(Store.Owned);
    }

    [Theory]
    [InlineData(BillingResponseCode.ServiceTimeout, "SERVICE_TIMEOUT")]
    [InlineData(BillingResponseCode.FeatureNotSupported, "FEATURE_NOT_SUPPORTED")]
    [InlineData(BillingResponseCode.ServiceDisconnected, "SERVICE_DISCONNECTED")]
    [InlineData(BillingResponseCode.UserCanceled, "USER_CANCELED")]
    [InlineData(BillingResponseCode.ServiceUnavailable, "SERVICE_UNAVAILABLE")]
    [InlineData(BillingResponseCode.BillingUnavailable, "BILLING_UNAVAILABLE")]
    [InlineData(BillingResponseCode.ItemUnavailable, "ITEM_UNAVAILABLE")]
    [InlineData(BillingResponseCode.DeveloperError, "DEVELOPER_ERROR")]
    [InlineData(BillingResponseCode.Error, "ERROR")]
    [InlineData(BillingResponseCode.ItemAlreadyOwned, "ITEM_ALREADY_OWNED")]
    [InlineData(BillingResponseCode.ItemNotOwned, "ITEM_NOT_OWNED")]
    [InlineData(BillingResponseCode.NetworkError, "NETWORK_ERROR")]
    public void AScriptedFailureEndsTheFlowWithItsCodeBeforeAnySheet(BillingResponseCode code, string name)
    {
        Connect();
        // The script applies before a sheet is shown, so even UserCanceled arrives with
        // SheetsShown empty, unlike a cancel made on the sheet.
        Store.ScriptNextPurchase(PurchaseOutcome.Fails(code, "scripted"));

        using var failed = Purchase("coins_small");

        Assert.Equal((BillingPlugin.FailedState, (int)code, name, "scripted", "coins_small"),
            (failed.Get<int>("state"), failed.Get<int>("billingResponseCode"), failed.Get<string>("billingResponse"), failed.Get<string>("debugMessage"), failed.Get<string>("productId")));
        Assert.Empty(Store.SheetsShown);
    }

    /// <summary>
    /// The situation names choose the setup in the body. For owned and pending, the same product is
    /// bought a second time.
    /// </summary>
    [Theory]
    [InlineData("not_in_catalogue", BillingResponseCode.ItemUnavailable)]
    [InlineData("owned", BillingResponseCode.ItemAlreadyOwned)]
    [InlineData("pending", BillingResponseCode.ItemAlreadyOwned)]
    [InlineData("sheet_open", BillingResponseCode.Error)]
    public void APurchaseTheStoreCannotStartFailsAsTheBillingServiceDoes(string situation, BillingResponseCode expected)
    {
        Connect();
        var productId = situation == "not_in_catalogue" ? "not_in_catalogue" : "no_ads";
        if (situation == "owned")
            Store.Grant("no_ads");
        if (situation == "pending")
        {
            // A purchase that is still pending blocks its product just as a paid one does.
            Store.ScriptNextPurchase(PurchaseOutcome.Pending);
            Purchase("no_ads").Dispose();
        }
        if (situation == "sheet_open")
        {
            Store.Headless.Choice = PurchaseSheetChoice.Wait;
            // A different product is bought while the no_ads sheet waits, so the failure can only
            // come from the open sheet and not from ownership.
            productId = "coins_small";
            // The call is made directly because the Purchase helper needs a PurchaseUpdated
            // answer, and a waiting sheet gives none.
            billing.Call("purchase", "no_ads");
        }

        using var failed = Purchase(productId);

        Assert.Equal(expected, FailureCode(failed));
    }

    [Fact]
    public void APendingPurchaseCompletesLaterUnderTheSameTokenAndCannotBeConsumedBefore()
    {
        Connect();
        Store.ScriptNextPurchase(PurchaseOutcome.Pending);
        using var pending = Purchase("coins_small");
        var token = pending.Get<string>("purchaseToken")!;
        Assert.Equal(BillingPlugin.PendingState, pending.Get<int>("state"));
        // The order id stays empty until payment completes, whereas the token is fixed from the
        // start and identifies the purchase throughout.
        Assert.Equal("", pending.Get<string>("orderId"));

        // Refusing to consume must leave the purchase in place, or CompletePending below would not
        // find it.
        billing.Call("consume", "coins_small", token);
        Settle();
        Assert.Equal(["coins_small", "The purchase is pending; it completes once paid."], listener.Last("ConsumeFailed").Args);

        Assert.True(Store.CompletePending(token));
        Settle();
        // PurchaseUpdated arrives a second time for the same token, so the last call is the
        // completed one.
        var completed = listener.Last("PurchaseUpdated").Arg<JavaObject>(0);
        Assert.Equal(BillingPlugin.PurchasedState, completed.Get<int>("state"));
        Assert.Equal(token, completed.Get<string>("purchaseToken"));
        Assert.NotEqual("", completed.Get<string>("orderId"));
        Assert.False(Assert.Single(Store.Owned).IsPending);
        // Completing again answers false, since the purchase is no longer pending.
        Assert.False(Store.CompletePending(token));
    }

    [Fact]
    public void ADeclinedPendingPaymentLeavesNothingOwned()
    {
        Connect();
        Store.ScriptNextPurchase(PurchaseOutcome.Pending);
        var token = Purchase("coins_small").Get<string>("purchaseToken")!;

        Assert.True(Store.DeclinePending(token));

        Assert.Empty(Store.Owned);
    }

    [Fact]
    public void ConsumingRemovesThePurchaseSoTheProductCanBeBoughtAgain()
    {
        Connect();
        var token = Purchase("coins_small").Get<string>("purchaseToken")!;

        billing.Call("consume", "coins_small", token);
        Settle();

        Assert.Equal(["coins_small", token], listener.Single("ConsumeSucceeded").Args);
        Assert.Equal([token], Store.ConsumedTokens);
        Assert.Empty(Store.Owned);
        // Had the consumed purchase still been owned, this would end in FailedState with
        // ItemAlreadyOwned.
        Assert.Equal(BillingPlugin.PurchasedState, Purchase("coins_small").Get<int>("state"));
    }

    [Theory]
    [InlineData("consume", "", "The purchase token is empty.")]
    [InlineData("consume", "unknown-token", "Item not owned: no purchase has this token.")]
    [InlineData("consume", "other-product", "The purchase token belongs to no_ads, not coins_small.")]
    [InlineData("consume", "subscription", "A subscription cannot be consumed.")]
    [InlineData("acknowledge", "", "The purchase token is empty.")]
    [InlineData("acknowledge", "unknown-token", "Item not owned: no purchase has this token.")]
    public void ConsumeAndAcknowledgeRefuseATokenTheUserDoesNotOwnForTheProduct(string operation, string token, string error)
    {
        Connect();
        var productId = "coins_small";
        // Attribute arguments must be constants, but tokens exist only at run time, so
        // "other-product" and "subscription" are markers swapped for the token of a fresh grant.
        // The other values are passed as written.
        if (token == "other-product")
            token = Store.Grant("no_ads").Token;
        if (token == "subscription")
            (productId, token) = ("vip_weekly", Store.Grant("vip_weekly").Token);

        billing.Call(operation, productId, token);
        Settle();

        var failure = operation == "consume" ? "ConsumeFailed" : "AcknowledgeFailed";
        // The failure names the product that was asked for, even when the token belongs to another
        // one.
        Assert.Equal([productId, error], listener.Single(failure).Args);
    }

    [Fact]
    public void ANullTokenIsRefusedAtTheCall()
    {
        Connect();

        // Null throws from the call itself, while an empty token is accepted and answered later by
        // a failure callback.
        var error = Assert.Throws<JavaException>(() => billing.Call("consume", "coins_small", null));

        Assert.Equal(JavaException.IllegalArgument, error.JavaClassName);
    }

    [Theory]
    [InlineData(BillingOperation.QueryInventory, "QueryInventoryFailed")]
    [InlineData(BillingOperation.QueryPurchases, "QueryPurchasesFailed")]
    [InlineData(BillingOperation.Consume, "ConsumeFailed")]
    [InlineData(BillingOperation.Acknowledge, "AcknowledgeFailed")]
    public void AnOperationSetToFailAnswersWithItsFailureCallbackOnce(BillingOperation operation, string callback)
    {
        Connect();
        var token = Store.Grant("no_ads").Token;
        Store.FailNext(operation, "Network error.");

        // The same call is made twice: FailNext makes the first fail, and the second must succeed,
        // which shows that the failure is used once.
        for (var i = 0; i < 2; i++)
        {
            switch (operation)
            {
                case BillingOperation.QueryInventory:
                    using (var ids = StringArray("no_ads"))
                        billing.Call("queryInventory", ids);
                    break;
                case BillingOperation.QueryPurchases: billing.Call("queryPurchases"); break;
                case BillingOperation.Consume: billing.Call("consume", "no_ads", token); break;
                default: billing.Call("acknowledge", "no_ads", token); break;
            }
            Settle();
        }

        // The error is the last argument of each of these callbacks; some, such as ConsumeFailed,
        // put the product id before it.
        Assert.Equal("Network error.", listener.Single(callback).Args[^1]);
        // The matching success callback is derived from the name: ConsumeFailed becomes
        // ConsumeSucceeded.
        Assert.Single(listener.Calls, c => c.Method == callback.Replace("Failed", "Succeeded", StringComparison.Ordinal));
    }

    [Fact]
    public void ARestoreListsOwnedPurchasesInOrderAsRestoredWithTheirAcknowledgement()
    {
        Connect();
        var first = Purchase("no_ads").Get<string>("purchaseToken")!;
        // The second purchase is left pending to show that a restore lists unpaid purchases too,
        // in their pending state.
        Store.ScriptNextPurchase(PurchaseOutcome.Pending);
        var second = Purchase("coins_small").Get<string>("purchaseToken")!;
        billing.Call("acknowledge", "no_ads", first);
        Settle();
        Assert.Equal(["no_ads", first], listener.Single("AcknowledgeSucceeded").Args);

        billing.Call("queryPurchases");
        Settle();

        Assert.Equal(["QueryPurchasesStarted", "QueryPurchasesSucceeded"], listener.Methods.Where(m => m.StartsWith("QueryPurchases", StringComparison.Ordinal)));
        var restored = ReadPurchases();
        Assert.Equal([(first, BillingPlugin.PurchasedState, true), (second, BillingPlugin.PendingState, true)], restored.Select(p => (p.Token, p.State, p.Restored)));
        // The receipt is written anew after acknowledging: a fresh purchase carries acknowledged
        // false in this JSON.
        Assert.True(JsonDocument.Parse(restored[0].Json).RootElement.GetProperty("acknowledged").GetBoolean());
    }

    [Fact]
    public void OwnedPurchasesSurviveARestartThroughTheStateFile()
    {
        var path = TempFile();
        // The file is set before anything is bought, so both the purchase and the grant are saved
        // to it.
        Store.UseStateFile(path);
        Connect();
        var bought = Purchase("no_ads").Get<string>("purchaseToken")!;
        var granted = Store.Grant("vip_weekly", acknowledged: true);
        // Taken before Restart, because Store refers to the new phone afterwards. The comparison
        // below is between these entries and ones read back from the file.
        var before = Store.Owned;

        Restart();
        // A restarted phone knows nothing of the file until it is named again.
        Store.UseStateFile(path);
        Connect();
        billing.Call("queryPurchases");
        Settle();

        Assert.Equal(before, Store.Owned);
        Assert.Equal([bought, granted.Token], ReadPurchases().Select(p => p.Token));
        Assert.Null(Store.StateFileProblem);
    }

    /// <summary>Both phones have the same seed, so their random draws repeat; the kept purchase number must not.</summary>
    [Fact]
    public void TokensStayUniqueAcrossARestartWithTheSameSeed()
    {
        var path = TempFile();
        Store.UseStateFile(path);
        Connect();
        var first = Purchase("no_ads").Get<string>("purchaseToken");

        Restart();
        Store.UseStateFile(path);
        Connect();
        var second = Purchase("coins_small").Get<string>("purchaseToken");

        Assert.NotEqual(first, second);
        // The restored purchase and the new one are owned together, so a repeated token would give
        // a count of 1.
        Assert.Equal(2, Store.Owned.Select(o => o.Token).Distinct().Count());
    }

    /// <summary>A directory where the state file's temporary copy goes makes every save fail.</summary>
    [Fact]
    public void WhenTheStateFileCannotBeWrittenEachOperationIsAnsweredAsFailedAndNothingChanges()
    {
        var path = TempFile();
        Store.UseStateFile(path);
        Connect();
        var coins = Purchase("coins_small").Get<string>("purchaseToken")!;
        var noAds = Purchase("no_ads").Get<string>("purchaseToken")!;
        var before = Store.Owned;
        // The path has to match the store's temporary name, the file name with a leading dot and
        // ".tmp" in the same folder. With any other name the saves would succeed and the test
        // would fail.
        var blocker = Directory.CreateDirectory(Path.Combine(Path.GetDirectoryName(path)!, "." + Path.GetFileName(path) + ".tmp"));
        try
        {
            using var failed = Purchase("vip_weekly");
            billing.Call("consume", "coins_small", coins);
            billing.Call("acknowledge", "no_ads", noAds);
            Settle();

            Assert.Equal(BillingResponseCode.Error, FailureCode(failed));
            Assert.Equal("coins_small", listener.Single("ConsumeFailed").Args[0]);
            Assert.Equal("no_ads", listener.Single("AcknowledgeFailed").Args[0]);
            Assert.DoesNotContain(listener.Calls, c => c.Method is "ConsumeSucceeded" or "AcknowledgeSucceeded");
            // A failed save must leave memory as it was too, or the store would disagree with its
            // file after a restart.
            Assert.Equal(before, Store.Owned);
            Assert.Empty(Store.ConsumedTokens);
            // The failed save is answered to the listener and must not also show up as a plugin
            // fault.
            Assert.Empty(phone.Plugins.Faults);
        }
        finally
        {
            // Delete without the recursive flag removes only an empty directory and throws
            // otherwise.
            blocker.Delete();
        }

        // Reading the file on a new phone shows that the failed saves left its earlier content
        // whole.
        Restart();
        Store.UseStateFile(path);
        Assert.Equal(before, Store.Owned);
    }

    /// <summary>
    /// An empty expected text matches any message, but Contains still fails on null, so those rows
    /// only require that some problem is reported. The last two times fall outside what a
    /// DateTimeOffset can hold; -62135596800001 is one millisecond before the start of year 1.
    /// </summary>
    [Theory]
    [InlineData("{ \"Purchases\": [ { \"Token\": \"\" } ] }", "lacks its token")]
    [InlineData("{\"Purchases\":[null]}", "purchases[0] is null")]
    [InlineData("{\"Purchases\":[{\"Token\":\"t\",\"ProductId\":\"no_ads\"},{\"Token\":\"t\",\"ProductId\":\"coins_small\"}]}", "purchases[1] repeats")]
    [InlineData("{\"Purchases\":{}}", "")]
    [InlineData("{\"Purchases\":[7]}", "")]
    [InlineData("{\"NextPurchaseNumber\":1e400}", "")]
    [InlineData("[]", "")]
    [InlineData("null", "holds null")]
    [InlineData("", "")]
    [InlineData("{\"Purchases\":[{\"Token\":\"\\ud800\",\"ProductId\":\"no_ads\"}]}", "")]
    [InlineData("{\"Purchases\":[{\"Token\":\"t\",\"ProductId\":\"no_ads\",\"PurchaseTime\":9223372036854775807}]}", "purchases[0] has a purchase time out of range")]
    [InlineData("{\"Purchases\":[{\"Token\":\"t\",\"ProductId\":\"no_ads\",\"PurchaseTime\":-62135596800001}]}", "purchases[0] has a purchase time out of range")]
    public void AnUnreadableStateFileIsSetAsideAndTheStoreStartsEmpty(string text, string problem)
    {
        var path = TempFile();
        // The text must be on disk before UseStateFile, which reads it during the call; no Settle
        // is needed before the checks.
        File.WriteAllText(path, text);

        Store.UseStateFile(path);

        Assert.Empty(Store.Owned);
        Assert.Contains(problem, Store.StateFileProblem);
        Assert.True(File.Exists(path + ".corrupt"));
        // The bad file is moved, not copied, so the next save cannot overwrite the evidence and
        // the next start does not meet it again.
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void WithoutAConfiguredKeyThePluginMakesAKeyPairOfItsOwn()
    {
        // Made directly and not through Start, which would configure the test key.
        using var own = TestPhone.Create();

        var publicKey = own.Billing.PublicKey;

        using var rsa = RSA.Create();
        rsa.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
        Assert.Equal(2048, rsa.KeySize);
        // A second read gives the same key, so the pair is made once and kept; a new pair per read
        // would leave earlier receipts unverifiable.
        Assert.Equal(publicKey, own.Billing.PublicKey);
        Assert.NotEqual(Store.PublicKey, publicKey);
    }

    [Fact]
    public void ATamperedReceiptNoLongerVerifies()
    {
        Connect();
        Store.TamperNextReceipt();

        using var tampered = Purchase("no_ads");
        // Bought second to show that tampering affects a single receipt and the key still signs
        // correctly.
        using var honest = Purchase("coins_small");

        Assert.False(Verifies(Store.PublicKey, tampered.Get<string>("originalJson")!, tampered.Get<string>("signature")!, HashAlgorithmName.SHA1));
        Assert.True(Verifies(Store.PublicKey, honest.Get<string>("originalJson")!, honest.Get<string>("signature")!, HashAlgorithmName.SHA1));
    }

    [Fact]
    public void AConfiguredKeySignsReceiptsWithTheConfiguredHash()
    {
        // Built from the same PEM apart from the plugin, so the expected public key does not come
        // from the code under test.
        using var signer = PurchaseSigner.FromPrivateKeyPem(TestSigningKey.Pem, HashAlgorithmName.SHA256);
        Store.UseSigningKey(TestSigningKey.Pem, HashAlgorithmName.SHA256);
        Connect();

        using var purchase = Purchase("no_ads");

        Assert.Equal(signer.PublicKeyBase64, Store.PublicKey);
        Assert.Equal(HashAlgorithmName.SHA256, Store.SignatureHash);
        Assert.True(Verifies(signer.PublicKeyBase64, purchase.Get<string>("originalJson")!, purchase.Get<string>("signature")!, HashAlgorithmName.SHA256));
        // An RSA PKCS#1 signature encodes which hash was used, so checking with another hash fails
        // even with the right key.
        Assert.False(Verifies(signer.PublicKeyBase64, purchase.Get<string>("originalJson")!, purchase.Get<string>("signature")!, HashAlgorithmName.SHA1));
    }

    [Fact]
    public void ASubscriptionBoughtInPlaceOfAnOwnedOneReplacesIt()
    {
        Connect();
        var weekly = Purchase("vip_weekly").Get<string>("purchaseToken")!;

        // The extra arguments name the owned subscription and its token. A wrong token is refused
        // and the weekly one stays owned, which the second attempt relies on.
        billing.Call("purchase", "vip_monthly", "vip_weekly", "wrong-token");
        Settle();
        Assert.Equal(BillingResponseCode.DeveloperError, FailureCode(listener.Last("PurchaseUpdated").Arg<JavaObject>(0)));

        billing.Call("purchase", "vip_monthly", "vip_weekly", weekly);
        Settle();

        // Exactly one vip_monthly sheet also proves that the refused attempt showed none.
        Assert.True(Assert.Single(Store.SheetsShown, s => s.ProductId == "vip_monthly").ReplacesSubscription);
        Assert.Equal(["vip_monthly"], Store.Owned.Select(o => o.ProductId));
        var receipt = JsonDocument.Parse(listener.Last("PurchaseUpdated").Arg<JavaObject>(0).Get<string>("originalJson")!);
        Assert.True(receipt.RootElement.GetProperty("autoRenewing").GetBoolean());
    }

    [Fact]
    public void AfterDestroyNoCallbackReachesTheListener()
    {
        Connect();
        // Wait keeps the sheet open through Settle, so destroy arrives in the middle of a
        // purchase.
        Store.Headless.Choice = PurchaseSheetChoice.Wait;
        billing.Call("purchase", "no_ads");
        Settle();
        // Counted after the callbacks of connecting and starting the purchase, so any later one
        // changes the number.
        var count = listener.Calls.Count;

        billing.Call("destroy");
        // The user's answer comes after destroy; it must neither reach the listener nor leave a
        // purchase owned.
        Store.OpenSheet!.Buy();
        billing.Call("queryPurchases");
        Settle();

        Assert.Equal(count, listener.Calls.Count);
        Assert.False(Store.IsConnected);
        Assert.Empty(Store.Owned);
    }

    /// <summary>
    /// Returns the three parts instead of setting fields, so the constructor and Restart can both
    /// assign them. The phone is created before the Java class is looked up, and the catalogue and
    /// key are set before any call can use them.
    /// </summary>
    private (Phone, RecordingListener, JavaObject) Start()
    {
        var started = TestPhone.Create();
        started.Billing.Catalogue = Catalogue;
        started.Billing.UseSigningKey(TestSigningKey.Pem);
        var recorder = new RecordingListener(BillingPlugin.ListenerInterface);
        using var cls = new JavaClass(BillingPlugin.ClassName);
        var instance = cls.CallStatic<JavaObject>("getInstance")!;
        instance.Call("setKestleProxyListener", recorder);
        return (started, recorder, instance);
    }

    /// <summary>
    /// The phone goes last, after the listener and the Java object used with it.
    /// </summary>
    private void Stop()
    {
        listener.Dispose();
        billing.Dispose();
        phone.Dispose();
    }

    private void Restart()
    {
        // The old phone is gone before the new one starts. The new store is disconnected and
        // empty, so callers set the state file and connect again.
        Stop();
        (phone, listener, billing) = Start();
    }

    /// <summary>
    /// Leaves its own callbacks in the listener's list, so tests search by method name or count
    /// from a later point.
    /// </summary>
    private void Connect()
    {
        billing.Call("initialize");
        Settle();
    }

    private void Settle() => phone.WaitForPlugins();

    /// <summary>Runs one purchase flow and answers the object its PurchaseUpdated handed over.</summary>
    private JavaObject Purchase(string productId)
    {
        // Skipping the calls already recorded keeps an older PurchaseUpdated from being returned.
        // If the flow gives no such callback, Last throws.
        var before = listener.Calls.Count;
        billing.Call("purchase", productId);
        Settle();
        return listener.Calls.Skip(before).Last(c => c.Method == "PurchaseUpdated").Arg<JavaObject>(0);
    }

    private static BillingResponseCode FailureCode(JavaObject purchase)
    {
        // Checked first so that the response code of a bought or pending purchase is never read as
        // a failure.
        Assert.Equal(BillingPlugin.FailedState, purchase.Get<int>("state"));
        return (BillingResponseCode)purchase.Get<int>("billingResponseCode");
    }

    /// <summary>
    /// Copies the values into tuples because each Java object is disposed before the next one is
    /// read.
    /// </summary>
    private List<(string Token, int State, bool Restored, string Json)> ReadPurchases()
    {
        using var list = billing.Call<JavaObject>("getPurchases")!;
        var result = new List<(string, int, bool, string)>();
        for (var i = 0; i < list.Call<int>("size"); i++)
        {
            using var purchase = list.Call<JavaObject>("get", i)!;
            result.Add((purchase.Get<string>("purchaseToken")!, purchase.Get<int>("state"), purchase.Get<bool>("restored"), purchase.Get<string>("originalJson")!));
        }
        return result;
    }

    /// <summary>
    /// Builds a real String[] through Java's reflection Array class, filling it element by element.
    /// The caller disposes the array; the element wrappers are released here.
    /// </summary>
    private static JavaObject StringArray(params string[] ids)
    {
        using var arrays = new JavaClass("java.lang.reflect.Array");
        using var stringClass = new JavaClass("java.lang.String");
        var array = arrays.CallStatic<JavaObject>("newInstance", stringClass, ids.Length)!;
        for (var i = 0; i < ids.Length; i++)
        {
            using var id = new JavaObject("java.lang.String", ids[i]);
            arrays.CallStatic("set", array, i, id);
        }
        return array;
    }

    /// <summary>
    /// Only reserves a unique name and creates no file, so a store pointed at it starts without
    /// saved purchases.
    /// </summary>
    private string TempFile()
    {
        var path = Path.Combine(Path.GetTempPath(), "billing-" + Guid.NewGuid().ToString("N") + ".json");
        files.Add(path);
        return path;
    }

    /// <summary>
    /// The key is Base64 of a SubjectPublicKeyInfo. Changed JSON gives false, but a signature that
    /// is not valid Base64 throws a FormatException instead.
    /// </summary>
    private static bool Verifies(string publicKey, string json, string signature, HashAlgorithmName hash)
    {
        using var rsa = RSA.Create();
        rsa.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
        return rsa.VerifyData(Encoding.UTF8.GetBytes(json), Convert.FromBase64String(signature), hash, RSASignaturePadding.Pkcs1);
    }
}
