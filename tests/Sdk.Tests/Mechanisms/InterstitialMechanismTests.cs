/*
 * Checks how interstitial shows are shared between the mediation provider and cross-promotion,
 * what counts as ready, and which events follow. The interval comes from remote values or start-up
 * settings: a positive one makes every n-th show a cross-promotion, zero keeps cross-promotion as
 * a fallback, and a negative one rules it out. The order tests run through ShowSix, which turns
 * six shows into a string of letters. Results of cross-promotion ads and failures arrive a frame
 * late, so tests step a frame before they look.
 */
using Sdk.Tests.Support;
using Velmora.Ostrel;

namespace Sdk.Tests.Mechanisms;

public sealed class InterstitialMechanismTests : SdkTest
{
    /// <summary>Six shows with the mediation always ready: M for mediation, C for cross-promotion.</summary>
    [Theory]
    [InlineData("3", "MMCMMC")]
    [InlineData("1", "CCCCCC")]
    [InlineData("0", "MMMMMM")]
    [InlineData("-1", "MMMMMM")]
    public void TheShowOrderFollowsTheInterval(string interval, string expected)
    {
        // The provider stays ready throughout, so a C can only come from the interval: with 3,
        // shows three and six; with 0 or -1, none.
        var provider = StartWithProvider();
        provider.InterstitialReady = true;
        Remote.Succeed(("WrenlyInterstitialInterval", interval));

        Assert.Equal(expected, ShowSix(provider));
    }

    [Theory]
    [InlineData("0", "CCCCCC")]
    [InlineData("3", "CCCCCC")]
    [InlineData("-1", "FFFFFF")]
    public void WithTheMediationEmptyCrossPromotionIsTheFallbackUnlessTheIntervalIsNegative(string interval, string expected)
    {
        // The provider is never made ready here, so each show needs cross-promotion or fails. Only
        // -1 forbids the fallback, and then no cross-promotion ad is even handed out.
        var provider = StartWithProvider();
        Remote.Succeed(("WrenlyInterstitialInterval", interval));

        Assert.Equal(expected, ShowSix(provider));
        if (interval == "-1")
            Assert.Empty(CrossPromo.Handed);
    }

    [Fact]
    public void AnUnparsableIntervalBecomesZeroAndALaterEmptyValueKeepsTheLastOne()
    {
        StartWithProvider();
        var mechanism = Facade.InterstitialMechanism!;
        Assert.Equal(0, mechanism.Interval);
        Remote.Succeed(("WrenlyInterstitialInterval", "3"));
        Assert.Equal(3, mechanism.Interval);

        // A comma makes the text unparsable, so the interval falls from 3 to 0 and a warning names
        // both key and value.
        Remote.Succeed(("WrenlyInterstitialInterval", "2,0"));
        Assert.Equal(0, mechanism.Interval);
        Remote.Succeed(("WrenlyInterstitialInterval", "-1"));
        // This answer lacks the interval key, and the -1 set just before must survive it.
        Remote.Succeed(("Other", "x"));

        Assert.Equal(-1, mechanism.Interval);
        Assert.Contains(Warnings, w => w.Contains("WrenlyInterstitialInterval") && w.Contains("2,0"));
    }

    /// <summary>
    /// The setting is matched by case: "TRUE" opens readiness from the start, "true" does not.
    /// </summary>
    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("true", false)]
    [InlineData("", false)]
    public void ReadinessCountsCrossPromotionOnlyOnceOpened(string possibleFirst, bool ready)
    {
        StartWithProvider(PlainSettings + Entry("WrenlyInterstitialInterval", "3") + Entry("CpInterstitialPossibleFirst", possibleFirst));
        // The remote answer carries no values, so the interval of 3 has to come from the start-up
        // settings.
        Remote.Succeed();

        Assert.Equal(ready, OstrelSDK.IsInterstitialReady("p"));
    }

    [Fact]
    public void ACrossPromotionShowOpensReadinessForLaterChecks()
    {
        var provider = StartWithProvider();
        Remote.Succeed(("WrenlyInterstitialInterval", "1"));
        // An interval of 1 alone does not make cross-promotion count as ready; the first
        // cross-promotion show does. The provider is never ready in this test, so the later true
        // can come only from cross-promotion.
        Assert.False(OstrelSDK.IsInterstitialReady("p"));

        OstrelSDK.ShowInterstitial("p");
        Last.Close();
        Frame();

        Assert.True(OstrelSDK.IsInterstitialReady("p"));
        Assert.DoesNotContain(provider.Calls, c => c.StartsWith("ShowAd", StringComparison.Ordinal));
    }

    [Fact]
    public void EventsReachTheGameAndTheTracker()
    {
        var provider = StartWithProvider();
        provider.InterstitialReady = true;
        var heard = new List<string>();
        OstrelSDK.InterstitialDisplayEvent += () => heard.Add("display");
        OstrelSDK.InterstitialCloseEvent += () => heard.Add("close");
        OstrelSDK.InterstitialFailEvent += () => heard.Add("fail");

        OstrelSDK.ShowInterstitial("level_end");
        provider.CloseInterstitial();
        provider.FailInterstitial();

        Assert.Equal(["display", "close", "fail"], heard);
        // Display, close and failure all reach the game, yet exactly one "ad" event is tracked for
        // the three of them.
        var ad = Assert.Single(Analytics.Events, e => e.Name == "ad");
        Assert.Equal("interstitial", ad.Parameters["ad_type"]);
        Assert.Equal("level_end", ad.Parameters["ad_location"]);
    }

    [Fact]
    public void ACrossPromotionInterstitialHidesTheBannerAndBringsItBack()
    {
        var provider = StartWithProvider();
        Remote.Succeed(("WrenlyInterstitialInterval", "1"));
        OstrelSDK.ShowBanner();
        Assert.True(BannerMechanism.BannerOnScreen);

        OstrelSDK.ShowInterstitial("p");
        Assert.False(BannerMechanism.BannerOnScreen);
        Last.Close();
        // Closing alone does not restore the banner; it returns on the next frame, when the close
        // is handled.
        Assert.False(BannerMechanism.BannerOnScreen);
        Frame();

        Assert.True(BannerMechanism.BannerOnScreen);
        Assert.True(Last.Destroyed || Last.Unit == CrossPromoUnit.Banner);
        Assert.True(provider.BannerVisible);
    }

    /// <summary>
    /// Searched anew on each use, so it gives the interstitial handed out last at that moment,
    /// whether or not it has been shown. It throws if there is none.
    /// </summary>
    private FakeCrossPromoAd Last => CrossPromo.Handed.Last(a => a.Unit == CrossPromoUnit.Interstitial);

    /// <summary>Six shows, each closed: "M" mediation, "C" cross-promotion, "F" a failure one frame later.</summary>
    private string ShowSix(FakeAdsProvider provider)
    {
        var order = "";
        var fails = 0;
        OstrelSDK.InterstitialFailEvent += () => fails++;
        for (var i = 0; i < 6; i++)
        {
            // Each outcome is found by comparing totals from before and after the show. Shows are
            // summed over all ads because an ad can be handed out without being shown.
            var mediation = provider.Calls.Count;
            var crossPromoShows = CrossPromo.Handed.Sum(a => a.Shows);
            var failed = fails;
            OstrelSDK.ShowInterstitial("p");
            // A failure is reported one frame after the show, so without this step an F would be
            // missed.
            Frame();
            if (provider.Calls.Count > mediation)
                order += "M";
            else if (CrossPromo.Handed.Sum(a => a.Shows) > crossPromoShows)
            {
                // The ad on screen is closed and given a frame to report, so that the next show
                // does not meet an open ad.
                order += "C";
                CrossPromo.Handed.Last(a => a.Shows > 0 && !a.Destroyed).Close();
                Frame();
            }
            else if (fails > failed)
                order += "F";
        }
        // A show with no visible outcome adds no letter, so the string comes out short and the
        // comparison fails.
        return order;
    }
}
