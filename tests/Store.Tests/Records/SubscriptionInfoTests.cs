/*
 * Checks how subscription information derives its state from an expiry date, how it is stored as
 * text and read back, and how newer information is merged into it.
 */
using Tavrin.InAppPurchases;

namespace Store.Tests.Records;

public sealed class SubscriptionInfoTests
{
    /// <summary>
    /// A fixed present, handed to the constructors, keeps the results independent of the day the
    /// tests run.
    /// </summary>
    private static readonly DateTime Now = new(2025, 6, 1, 0, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(SubscriptionState.Active, true)]
    [InlineData(SubscriptionState.FreeTrial, true)]
    [InlineData(SubscriptionState.OnHold, false)]
    [InlineData(SubscriptionState.GracePeriod, false)]
    [InlineData(SubscriptionState.Inactive, false)]
    public void OnlyActiveAndFreeTrialCountAsActive(SubscriptionState state, bool active) =>
        Assert.Equal(active, new SubscriptionInfo { State = state }.Active);

    /// <summary>
    /// The fixed present is 638843328000000000 ticks. 639028224000000000 is the start of 2026 and
    /// lies ahead; 600000000000000000 lies behind. A negative count, one too large for a long and a
    /// missing one give Inactive instead of throwing. The last valid tick still works with a
    /// further part after the semicolon.
    /// </summary>
    [Theory]
    [InlineData("ed:639028224000000000", SubscriptionState.Active)]
    [InlineData("ed:600000000000000000", SubscriptionState.Inactive)]
    [InlineData("ed:-5", SubscriptionState.Inactive)]
    [InlineData("ed:99999999999999999999", SubscriptionState.Inactive)]
    [InlineData("ed:3155378975999999999;x:1", SubscriptionState.Active)]
    [InlineData("", SubscriptionState.Inactive)]
    public void AStoredTextIsActiveWhileItsExpiryLiesAhead(string text, SubscriptionState state)
    {
        var info = new SubscriptionInfo(text, Now);

        Assert.Equal(state, info.State);
        // Information read from stored text is not live, even when it is active.
        Assert.False(info.Live);
        Assert.Equal(DateTimeKind.Utc, info.ExpiryDate.Kind);
    }

    [Fact]
    public void TheStoredTextIsTheExpiryTickCount()
    {
        var expiry = new DateTime(2025, 7, 1, 0, 0, 0, DateTimeKind.Utc);

        var text = new SubscriptionInfo(expiry, Now).GetDataString();

        Assert.Equal("ed:" + expiry.Ticks, text);
        Assert.Equal(expiry, new SubscriptionInfo(text, Now).ExpiryDate);
    }

    [Fact]
    public void MergingTakesSetDatesAndTheStateAndAnotherKindOfInformationEndsIt()
    {
        var info = new SubscriptionInfo(new DateTime(2025, 7, 1, 0, 0, 0, DateTimeKind.Utc), Now);

        info.Update(new SubscriptionInfo { State = SubscriptionState.GracePeriod }, online: true);
        // The update carries no expiry date, so the July date stays while the state is taken over.
        Assert.Equal((new DateTime(2025, 7, 1, 0, 0, 0, DateTimeKind.Utc), SubscriptionState.GracePeriod), (info.ExpiryDate, info.State));

        // Null while online means there is no subscription information any more, which ends the
        // subscription.
        info.Update(null, online: true);
        Assert.Equal(SubscriptionState.Inactive, info.State);
    }
}
