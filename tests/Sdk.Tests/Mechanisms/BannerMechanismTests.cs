/*
 * Drives the banner through the public SDK calls and checks when it shows, rotates, reloads and
 * hides. Tests start the SDK with a fake ads provider, feed remote values, then advance simulated
 * time and read the mechanism's state, the provider's recorded calls and the cross-promotion ads
 * handed out. Remote values go in before the show that is meant to use them. The last tests leave
 * the provider or the initialisation out, to cover shows that come too early.
 */
using Kestle;
using Sdk.Tests.Support;
using Velmora.Ostrel;

namespace Sdk.Tests.Mechanisms;

public sealed class BannerMechanismTests : SdkTest
{
    /// <summary>
    /// Looked up on each use, so it must be read only after the SDK has started and the instance
    /// exists.
    /// </summary>
    private BannerMechanism Banner => BannerMechanism.Instance!;

    /// <summary>
    /// Zero and empty text give the default of 20 without a warning, while text that does not parse
    /// gives 20 with one. "2,5" counts as unparsable, since a comma is no decimal point here.
    /// </summary>
    [Theory]
    [InlineData("0", 20f, false)]
    [InlineData("abc", 20f, true)]
    [InlineData("2.5", 2.5f, false)]
    [InlineData("2,5", 20f, true)]
    [InlineData("", 20f, false)]
    public void TheRefreshTimeIsReadInTheInvariantCulture(string text, float seconds, bool warned)
    {
        StartWithProvider();
        Remote.Succeed(("BannerRefreshTime", text));

        OstrelSDK.ShowBanner();

        Assert.Equal(seconds, Banner.RefreshSeconds);
        Assert.Equal(warned, Console.Messages(LogSeverity.Warning).Any(w => w.StartsWith("wrenly banner time refresh parse error: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Starting from 30, "abc" leaves 30 in place, but "-5" parses and is replaced by the default
    /// of 20.
    /// </summary>
    [Theory]
    [InlineData("abc", 30f)]
    [InlineData("-5", 20f)]
    public void ALaterBadRefreshTimeKeepsTheLastOneAndANegativeOneIsTheDefault(string text, float seconds)
    {
        StartWithProvider();
        Remote.Succeed(("BannerRefreshTime", "30"));
        OstrelSDK.ShowBanner();
        Remote.Succeed(("BannerRefreshTime", text));

        OstrelSDK.HideBanner();
        OstrelSDK.ShowBanner();

        Assert.Equal(seconds, Banner.RefreshSeconds);
    }

    [Fact]
    public void WithIntervalThreeABannerRotatesCrossPromotionThenTwiceMediation()
    {
        var provider = StartWithProvider();
        Remote.Succeed(("WrenlyBannerInterval", "3"), ("BannerRefreshTime", "20"));
        var kinds = new List<string>();

        OstrelSDK.ShowBanner();
        // The kind is noted before waiting for the count to move on. The limit of 25 seconds
        // leaves room for one refresh of 20.
        for (var i = 0; i < 6; i++)
        {
            kinds.Add(Banner.CrossPromoOnScreen ? "C" : "M");
            var count = Banner.Count;
            RunUntil(() => Banner.Count > count, 25);
        }

        Assert.Equal(["C", "M", "M", "C", "M", "M"], kinds);
        // Each cross-promotion turn outlasts the refresh time, so its banner is destroyed and the next turn asks anew.
        Assert.Equal(3, CrossPromo.Handed.Count);
        Assert.True(CrossPromo.Handed[0].Destroyed && CrossPromo.Handed[1].Destroyed);
        Assert.Contains("ShowBanner", provider.Calls);
    }

    [Fact]
    public void WithANegativeIntervalTheMediationBannerStillReloads()
    {
        var provider = StartWithProvider();
        Remote.Succeed(("WrenlyBannerInterval", "-2"), ("BannerRefreshTime", "5"));

        // With a refresh of 5 seconds, a run of 11 covers the shows at about 0, 5 and 10 seconds,
        // hence three.
        OstrelSDK.ShowBanner();
        Run(11);

        Assert.Equal(3, provider.Count("ShowBanner"));
        Assert.Empty(CrossPromo.Handed);
    }

    [Fact]
    public void AFullscreenAdHidesTheBannerWhichComesBackUnlessTheGameHidIt()
    {
        var provider = StartWithProvider();
        provider.InterstitialReady = true;
        OstrelSDK.ShowBanner();

        OstrelSDK.ShowInterstitial("p");
        Assert.False(BannerMechanism.BannerOnScreen);
        provider.CloseInterstitial();
        Assert.True(BannerMechanism.BannerOnScreen);

        // This time the game hides the banner while the ad is open, so closing the ad must not
        // bring it back.
        OstrelSDK.ShowInterstitial("p");
        OstrelSDK.HideBanner();
        provider.CloseInterstitial();
        Assert.False(BannerMechanism.BannerOnScreen);
        Assert.False(provider.BannerVisible);
    }

    [Fact]
    public void ShowsBeforeTheProviderExistsQueueOnce()
    {
        OstrelSDK.MediationProvider = null;
        Start();
        AnswerConsent();
        RunUntil(() => OstrelSDK.InitializationComplete);

        // Two shows with no provider leave one queued request, still waiting after 2.5 seconds.
        // Once a provider is assigned, it is served within about a second, as a single ShowBanner.
        OstrelSDK.ShowBanner();
        OstrelSDK.ShowBanner();
        Run(2.5);
        Assert.True(Banner.Queued);

        var provider = Banner.gameObject().AddComponent<FakeAdsProvider>();
        Banner.AdsProvider = provider;
        Run(1.1);

        Assert.Equal(1, provider.Count("ShowBanner"));
        Assert.False(Banner.Queued);
    }

    [Fact]
    public void ABannerShownBeforeAdsInitialisationIsIgnored()
    {
        Start();
        OstrelSDK.ShowBanner();

        Assert.False(BannerMechanism.BannerOnScreen);
        Assert.False(Banner.ShouldBeShowed);
    }
}

internal static class BannerTestExtensions
{
    public static GameObject gameObject(this Component component) => component.GameObject;
}
