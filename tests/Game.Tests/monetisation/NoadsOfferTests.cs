/*
 * Runs the shop scene with InappsSystemOLD added, closes an interstitial and reports a succeeded
 * noAds purchase, then checks that the close is counted while the purchase leaves no-ads off and
 * puts only a masked signature in the log.
 */
using System.Reflection;
using Brannoc;
using Game.Tests.Monetisation.Support;
using Game.Tests.Support;
using Kestle;
using Tavrin.InAppPurchases;
using Tavrin.InAppPurchases.Android.GooglePlayStore;
using Velmora.Ostrel;

namespace Game.Tests.Monetisation;

public sealed class NoadsOfferTests : ShopTest
{
    [Fact]
    public void ClosedInterstitialsAreCountedAndABoughtNoAdsOnlyLogsWithItsSignatureMasked()
    {
        StartShop(moreSystems: typeof(InappsSystemOLD));
        const string signature = "c2lnbmF0dXJlLW9mLXRoZS1wdXJjaGFzZS13aXRoLWEtc2VjcmV0LXRhaWw=";

        // The raising method is not public, hence reflection; the nulls stand for a static
        // method's absent target and an empty argument list.
        typeof(OstrelSDK).GetMethod("RaiseInterstitialCloseEvent", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null);
        var purchase = new GooglePurchase(Store, "noAds") { State = PurchaseState.Succeeded, Signature = signature };
        Bootstrap.GetSystem<InappsSystemOLD>().OnPurchaseUpdated(purchase);

        Assert.Equal(1, Player.InterstitialsConsumed);
        Assert.False(Player.IsNoAdsEnabled);
        var logged = Assert.Single(Log.Messages(LogSeverity.Info), line => line.StartsWith("Android purchase signature: ", StringComparison.Ordinal));
        // Looks for just the first twenty characters, so a mask that left a long readable prefix
        // would fail as well.
        Assert.DoesNotContain(signature[..20], logged);
        Assert.Equal("Android purchase signature: " + LogMask.Secret(signature), logged);
    }

    protected override void ConfigureScene(TestScene scene, StateSpec gameplay)
    {
        base.ConfigureScene(scene, gameplay);
        scene.Screen(EGamestate.Dummy, typeof(NoadsScreenUIOLD));
    }
}
