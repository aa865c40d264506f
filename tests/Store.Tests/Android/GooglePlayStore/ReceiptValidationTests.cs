/*
 * Covers what the store does with a purchase whose receipt fails verification, and how the
 * configured public key decides whether receipts are checked. The plugin is told to tamper with a
 * receipt, forge a field or sign with another key before the purchase or restore that will carry
 * the change. A rejected purchase must surface as a ValidationFailed update and must not be
 * cached, acknowledged or consumed.
 */
using Device.Plugins.Billing;
using Store.Tests.Support;
using Tavrin.InAppPurchases;

namespace Store.Tests.Android.GooglePlayStore;

public sealed class ReceiptValidationTests : StoreTest
{
    [Fact]
    public void ATamperedReceiptIsRejectedNeitherCachedNorAcknowledged()
    {
        Start();
        InitializeProducts();
        Billing.TamperNextReceipt();
        Events.Clear();

        Buy("noAds");
        Run(2);

        Assert.Equal(["WillPurchase noAds", "PurchaseUpdated Failed noAds ValidationFailed"], Events.Lines);
        Assert.Empty(Store.Purchases);
        // The plugin still owns the purchase, and it stays unacknowledged because rejection stops
        // the processing before that step.
        Assert.False(Billing.Owned.Single().IsAcknowledged);
        var error = Assert.Single(Errors);
        Assert.StartsWith("GoogleInAppPurchasesNativeProxy::OnPurchaseUpdated The receipt of noAds does not verify; the purchase is rejected.", error);
        // The log may name the product but must not contain the purchase token.
        Assert.DoesNotContain(Billing.Owned.Single().Token, error);
    }

    [Fact]
    public void ARestoreRejectsATamperedReceiptAndRestoresTheOthers()
    {
        Start();
        InitializeProducts();
        Billing.Grant("bank.no_ads", acknowledged: true);
        Billing.Grant("bank.vip_weekly", acknowledged: true);
        // Only one receipt is altered, and noAds was granted first, so noAds fails while vipWeekly
        // goes through. One bad receipt must not end the restore.
        Billing.TamperNextReceipt();
        Events.Clear();

        Store.RestorePurchases();
        RunUntil(() => Events.Lines.Contains("RestorePurchasesSucceeded"));

        Assert.Equal(["PurchaseUpdated Failed noAds ValidationFailed", "PurchaseUpdated Succeeded vipWeekly"], Events.PurchaseLines);
        Assert.Equal(["vipWeekly"], Store.Purchases.Values.Select(p => p.Product!.Id));
    }

    /// <summary>
    /// A genuine receipt with the purchase object's fields changed after signing: the store acts on the signed
    /// values only, so a mismatch is refused, and so is a receipt without its signature.
    /// </summary>
    [Theory]
    [InlineData("productId", "bank.no_ads")]
    [InlineData("purchaseToken", "another-token")]
    [InlineData("state", 2)]
    [InlineData("signature", "")]
    public void APurchaseObjectThatDisagreesWithItsSignedReceiptIsRejected(string field, object value)
    {
        Start();
        InitializeProducts();
        Billing.ForgeNextPurchaseField(field, value);
        Events.Clear();

        Buy("coins");
        Run(2);

        // Even when the forged productId is bank.no_ads, the failure names coins, the product that
        // was bought.
        Assert.Equal(["PurchaseUpdated Failed coins ValidationFailed"], Events.PurchaseLines);
        Assert.Empty(Store.Purchases);
        Assert.Empty(Billing.ConsumedTokens);
        Assert.False(Billing.Owned.Single().IsAcknowledged);
        // The mismatch line is expected for productId, purchaseToken and state. The signature case
        // is refused too, but without that line, so the expected value there is false.
        Assert.Equal(field != "signature",
            Errors.Contains("GoogleInAppPurchasesService::VerifyReceipt The purchase's product, token or state is not what its signed receipt says."));
    }

    [Fact]
    public void AnotherKeysSignatureDoesNotVerify()
    {
        using var other = PurchaseSigner.Generate();
        // The receipt is intact and properly signed, only with a key that does not match the
        // configured one.
        Start(preparePhone: phone => phone.Billing.UseSigningKey(other.ExportPrivateKeyPem()));
        InitializeProducts();

        Buy("coins");

        Assert.Equal(["PurchaseUpdated Failed coins ValidationFailed"], Events.PurchaseLines);
        Assert.Empty(Billing.ConsumedTokens);
    }

    [Fact]
    public void AnUnreadableKeyRejectsEveryPurchase()
    {
        // Replace needs the exact spacing that StoreNode writes; without a match the node stays
        // unchanged and the key error below never appears.
        Start(StoreNode(verifyReceipts: false).Replace("\"receiptPublicKey\": \"\"", "\"receiptPublicKey\": \"not a key\"", StringComparison.Ordinal));
        InitializeProducts();

        Buy("coins");

        Assert.Contains(Errors, e => e.StartsWith("GoogleInAppPurchasesService::Initialize The receipt public key cannot be read", StringComparison.Ordinal));
        // An unreadable key does not switch verification off: purchases are refused, unlike with
        // no key configured, where they pass.
        Assert.Equal(["PurchaseUpdated Failed coins ValidationFailed"], Events.PurchaseLines);
    }

    [Fact]
    public void WithoutAKeyReceiptsAreNotCheckedAndOneWarningSaysSo()
    {
        Start(StoreNode(verifyReceipts: false));
        InitializeProducts();
        Billing.TamperNextReceipt();

        Buy("noAds");
        Buy("coins");

        Assert.Equal(["PurchaseUpdated Succeeded noAds", "PurchaseUpdated Succeeded coins"], Events.PurchaseLines);
        // The whole warning list is compared, so two purchases must not add a second warning.
        Assert.Equal(["GoogleInAppPurchasesService::Initialize No receipt public key is configured: purchases are not verified."],
            Console.Messages(Kestle.LogSeverity.Warning));
    }
}
