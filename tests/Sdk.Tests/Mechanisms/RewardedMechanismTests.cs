/*
 * Checks rewarded videos: the turns of mediation and cross-promotion, when an ad counts as ready,
 * and the order and timing of the events that reach the game and the tracker. A show goes either
 * to the fake provider, which records ShowVideo with its placement, or to a cross-promotion ad in
 * CrossPromo.Handed. The test then ends it with FinishVideo or Close. A cross-promotion result
 * needs one more frame to arrive, so Frame follows each Close before results are read or another
 * ad is shown.
 */
using Sdk.Tests.Support;
using Velmora.Ostrel;

namespace Sdk.Tests.Mechanisms;

public sealed class RewardedMechanismTests : SdkTest
{
    [Fact]
    public void EverySecondShowIsCrossPromotionWhenTheIntervalIsTwo()
    {
        var provider = StartWithProvider();
        provider.VideoReady = true;
        Remote.Succeed(("WrenlyRewardedInterval", "2"));
        var order = "";

        for (var i = 0; i < 4; i++)
        {
            // The count for this placement rises only if mediation took the show; otherwise it is
            // read as cross-promotion.
            var before = provider.Count("ShowVideo(shop)");
            OstrelSDK.ShowRewarded("shop");
            if (provider.Count("ShowVideo(shop)") > before)
            {
                order += "M";
                provider.FinishVideo(rewarded: true);
            }
            else
            {
                order += "C";
                // A replacement may already stand later in the list, so the ad to close is picked
                // as the last one shown and not yet destroyed.
                CrossPromo.Handed.Last(a => a.Shows > 0 && !a.Destroyed).Close(reward: true);
                Frame();
            }
        }

        Assert.Equal("MCMC", order);
    }

    [Fact]
    public void BeforeTheFirstMediationVideoALoadedCrossPromotionAdIsNotReady()
    {
        var provider = StartWithProvider();
        Remote.Succeed(("WrenlyRewardedInterval", "3"));

        // Cross-promotion does not count yet, although the interval is positive and withCP is
        // true. One finished mediation video opens it.
        Assert.False(OstrelSDK.IsRewardedReady("shop", withCP: true));
        provider.VideoReady = true;
        OstrelSDK.ShowRewarded("shop");
        provider.FinishVideo(rewarded: true);
        provider.VideoReady = false;

        // With no mediation video left, the two entry points differ for withCP false: the
        // mechanism leaves cross-promotion out, while the SDK call still reports it as ready.
        Assert.False(Facade.RewardedMechanism!.IsRewardedReady("shop", withCP: false));
        Assert.True(OstrelSDK.IsRewardedReady("shop", withCP: true));
        Assert.True(OstrelSDK.IsRewardedReady("shop", withCP: false));
    }

    [Theory]
    [InlineData(true, "display success")]
    [InlineData(false, "display cancel")]
    public void AClosedCrossPromotionAdReportsOneFrameLaterAndIsReplacedAtOnce(bool reward, string expected)
    {
        // This setting opens cross-promotion from the start, so no mediation video has to be
        // played first.
        StartWithProvider(PlainSettings + Entry("CpRewardedPossibleFirst", "TRUE"));
        Remote.Succeed(("WrenlyRewardedInterval", "1"));
        var heard = new List<string>();
        OstrelSDK.VideoDisplayEvent += () => heard.Add("display");
        OstrelSDK.VideoSuccessEvent += () => heard.Add("success");
        OstrelSDK.VideoCancelEvent += () => heard.Add("cancel");

        OstrelSDK.ShowRewarded("shop");
        var shown = CrossPromo.Handed.Single(a => a.Shows == 1);
        shown.Close(reward);
        // Right after the close only the display has been heard; success or cancel follows on the
        // next frame.
        Assert.Equal(["display"], heard);
        Frame();

        Assert.Equal(expected, string.Join(" ", heard));
        Assert.True(shown.Destroyed);
        // The last ad in the list is a different, live one, so a replacement exists as soon as the
        // result is out.
        Assert.False(CrossPromo.Handed[^1].Destroyed);
        Assert.NotSame(shown, CrossPromo.Handed[^1]);
    }

    [Fact]
    public void AShowWhileAVideoIsOnScreenShowsNothingOverIt()
    {
        var provider = StartWithProvider(PlainSettings + Entry("CpRewardedPossibleFirst", "TRUE"));
        Remote.Succeed(("WrenlyRewardedInterval", "1"));

        OstrelSDK.ShowRewarded("police");
        // The second show finds an ad on screen and must be dropped, leaving the show count of
        // that ad at 1.
        OstrelSDK.ShowRewarded("police");
        var shown = CrossPromo.Handed.Single(a => a.Shows > 0);
        Assert.Equal(1, shown.Shows);
        shown.Close(reward: true);
        Frame();
        OstrelSDK.ShowRewarded("police");
        // The first ad is destroyed by now, so the one counted here is its replacement, which
        // shows that the block ends with the close.
        Assert.Equal(1, CrossPromo.Handed.Count(a => a.Shows == 1 && !a.Destroyed));

        // From here the same rule is checked for mediation: an interval of 0 with a ready video,
        // and two calls give one ShowVideo.
        Remote.Succeed(("WrenlyRewardedInterval", "0"));
        CrossPromo.Handed.Last(a => a.Shows > 0 && !a.Destroyed).Close(reward: true);
        Frame();
        provider.VideoReady = true;
        OstrelSDK.ShowRewarded("shop");
        OstrelSDK.ShowRewarded("shop");
        Assert.Equal(1, provider.Count("ShowVideo(shop)"));
    }

    [Fact]
    public void WithANegativeIntervalAndNoVideoTheShowFailsOneFrameLater()
    {
        StartWithProvider();
        Remote.Succeed(("WrenlyRewardedInterval", "-1"));
        var fails = 0;
        OstrelSDK.VideoFailEvent += () => fails++;

        OstrelSDK.ShowRewarded("shop");
        // The failure must not be raised inside the ShowRewarded call itself; it comes a frame
        // later, and exactly once.
        Assert.Equal(0, fails);
        Frame();

        Assert.Equal(1, fails);
        Assert.Empty(CrossPromo.Handed);
    }

    [Fact]
    public void TheTrackerHearsDisplaysFillsAndCancels()
    {
        var provider = StartWithProvider();
        provider.VideoReady = true;

        OstrelSDK.ShowRewarded("shop");
        provider.FinishVideo(rewarded: false);
        provider.CacheVideo();

        // The whole list is compared, so an extra or missing event fails the test. The checks
        // below pick events by position and rely on this order.
        Assert.Equal(["ad", "ad_video", "ad_fill", "ad_fill"], Analytics.Names);
        Assert.Equal("rewarded", Analytics.Events[0].Parameters["ad_type"]);
        Assert.Equal("shop", Analytics.Events[1].Parameters["ad_location"]);
        Assert.Equal("rewarded", Analytics.Events[2].Parameters["ad_type"]);
    }
}
