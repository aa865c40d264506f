/*
 * Checks purchase records on their own: merging a newer record into a cached one, building failed
 * records, reading and writing the stored text, and dumping a record for the log. Records look
 * their product up in the catalogue of the Service they are given, so an unknown id yields a
 * record without a product and an error line.
 */
using Store.Tests.Support;
using Tavrin.InAppPurchases;
using Tavrin.InAppPurchases.Android.GooglePlayStore;

namespace Store.Tests.Records;

public sealed class PurchaseTests : RecordTest
{
    [Fact]
    public void MergingKeepsSetValuesThatTheNewerRecordLacksAndFollowsItsFlags()
    {
        var date = new DateTime(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        var cached = new GooglePurchase(Service, ("coins", "token-1"))
        {
            Date = date, Consumed = true, Restored = false, Acknowledged = true, Signature = "sig", OrderId = "GPA.1",
            FailureReason = PurchaseFailureReason.ConsumeFailed,
        };
        // The newer record lacks a token, date, signature, order id and failure reason; its flags
        // are set against the cached ones to show which side wins.
        var restored = new GooglePurchase(Service, ("coins", null))
        {
            State = PurchaseState.Pending, Consumed = false, Restored = true, Acknowledged = false, OrderId = "",
        };

        cached.Update(restored);

        Assert.Equal("token-1", cached.Token);
        Assert.Equal(date, cached.Date);
        Assert.Equal((PurchaseState.Pending, false, true), (cached.State, cached.Consumed, cached.Restored));
        // Acknowledged goes one way: the newer record's false does not undo it, whereas Consumed
        // and Restored follow the newer record.
        Assert.True(cached.Acknowledged);
        Assert.Equal(("sig", "GPA.1"), (cached.Signature, cached.OrderId));
        Assert.Equal(PurchaseFailureReason.ConsumeFailed, cached.FailureReason);
    }

    [Theory]
    [InlineData(PurchaseFailureReason.AlreadyOwned, true)]
    [InlineData(PurchaseFailureReason.UserCancelled, false)]
    [InlineData(PurchaseFailureReason.ValidationFailed, false)]
    public void OnlyAnAlreadyOwnedFailureCountsAsRestored(PurchaseFailureReason reason, bool restored)
    {
        var failed = new GoogleFailedPurchase(Service, "coins", reason);

        Assert.Equal((PurchaseState.Failed, reason, restored), (failed.State, failed.FailureReason, failed.Restored));
        // The record points at the catalogue's own product object, not at a copy.
        Assert.Same(Service.Products["coins"], failed.Product);
    }

    [Theory]
    [InlineData("gems")]
    [InlineData(null)]
    public void ARecordOfAnIdOutsideTheCatalogueHasNoProductAndSaysSo(string? productId)
    {
        var failed = new GoogleFailedPurchase(Service, productId, PurchaseFailureReason.ProductNotConfigured);

        Assert.Null(failed.Product);
        // A null id is formatted as nothing, so the message then reads "Id=, please check".
        Assert.Equal([$"GoogleFailedPurchase::Update No initialized products found with Id={productId}, please check the config!"], Errors);
    }

    [Fact]
    public void AStoredPurchaseReadsItsTokenAndExpiryAndIgnoresPartsWithoutAColon()
    {
        // Parts are separated by bars and split at their first colon: "xx" has none and is
        // skipped, "pt:abc" gives the token, and "si:ed:0" hands "ed:0" to the subscription
        // information.
        var stored = new GooglePurchase(Service, "vip", "xx|pt:abc|si:ed:0");

        Assert.Equal(("abc", true, PurchaseState.Succeeded), (stored.Token, stored.Cached, stored.State));
        // Zero ticks is DateTime.MinValue, long past, so the subscription is not active.
        Assert.Equal(DateTime.MinValue, stored.SubscriptionInfo!.ExpiryDate);
        Assert.False(stored.SubscriptionInfo.Active);
        // Saving again writes only the parts that were understood, so "xx" is gone.
        Assert.Equal("pt:abc|si:ed:0", stored.GetSaveData());
    }

    [Fact]
    public void TheDumpMasksTheTokenAndTheSignature()
    {
        var purchase = new GooglePurchase(Service, ("coins", "0123456789abcdefSECRET")) { Signature = "c2xygwS3mHCgLG2rJRMxBU7yFUUxbNR4", OrderId = "GPA.7" };

        var dump = purchase.Dump();

        Assert.StartsWith("GooglePurchase dump:\nState=Succeeded\nGoogleProduct dump:\n Id=coins", dump);
        // Masking keeps the last four characters and the length: the token has 16 + 6 = 22
        // characters and ends in CRET. This lets log lines be matched without showing the whole
        // value.
        Assert.Contains("\nToken=...CRET[22]", dump);
        Assert.Contains("\nSignature=...aXB0[32]", dump);
        Assert.EndsWith("\nOrderId=GPA.7\nAcknowledged=False", dump);
        Assert.DoesNotContain("0123456789abcdef", dump);
    }
}
