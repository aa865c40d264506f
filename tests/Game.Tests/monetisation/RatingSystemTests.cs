/*
 * Tests when RatingSystem shows its prompt, with the rateus_shown analytics event as the sign. The
 * fetched RATEME_PLACEMENT picks the trigger that starts the delay: an interstitial closing, the
 * gold bars upgrade or the safe pointing step. The value therefore has to be fetched before the
 * trigger fires, after which the tests step time around the end of the delay.
 */
using Game.Tests.Floor.Support;
using Game.Tests.Monetisation.Support;
using Kestle;

namespace Game.Tests.Monetisation;

public sealed class RatingSystemTests : AdsHubTest
{
    private RatingSystem Rating => RatingSystem.i!;

    private bool Shown => FakeAnalytics.Events.Any(e => e.Name == "rateus_shown");

    [Fact]
    public void PlacementZeroPromptsFiveSecondsAfterTheFirstInterstitialClosesAndOnlyOnce()
    {
        StartHub();
        Fetch(("RATEME_PLACEMENT", "0"));
        Assert.Contains("[REVIEW] Will show 'Rate us' after 1st interstistial!", Log.Messages(LogSeverity.Info));

        Ads.CloseInterstitial();
        // 4.9 s and then 5.1 s in total bracket the five-second delay.
        Engine.StepSeconds(4.9);
        Assert.False(Shown);
        Engine.StepSeconds(0.2);

        var (_, parameters) = Assert.Single(FakeAnalytics.Events, e => e.Name == "rateus_shown");
        Assert.Equal("0", parameters["placement"]);
        Assert.True(Player.IsReviewCompleted);
        // The prompt is already completed, so a second close starts nothing; six seconds would
        // outlast another delay.
        Ads.CloseInterstitial();
        Engine.StepSeconds(6);
        Assert.Single(FakeAnalytics.Events, e => e.Name == "rateus_shown");
    }

    [Fact]
    public void PlacementOneWaitsForTheGoldBarsUpgradeWhateverIsBoughtBefore()
    {
        StartHub();
        Fetch(("RATEME_PLACEMENT", "1"));

        // Another title must not start the delay, and six seconds would be enough to reveal it if
        // it did.
        Rating.OnUpgradePurchased("Cash II");
        Engine.StepSeconds(6);
        Assert.False(Shown);

        Rating.OnUpgradePurchased(RatingSystem.GoldBarsTitle);
        Engine.StepSeconds(5.1);
        Assert.True(Shown);
    }

    [Fact]
    public void PlacementTwoPromptsTheIntervalLessFifteenSecondsAfterTheSafePointingStep()
    {
        StartHub();
        Fetch(("RATEME_PLACEMENT", "2"), ("INTERSTITIAL_AD_TIME_INTERVAL", "60"));

        Hub.OnSafePointingDone();
        // The delay is 60 - 15 = 45 s, so 44.9 s shows nothing and 45.1 s shows the prompt.
        Engine.StepSeconds(44.9);
        Assert.False(Shown);
        Engine.StepSeconds(0.2);

        Assert.True(Shown);
    }

    [Fact]
    public void ReviewModeWhenTheDelayEndsShowsNothingAndLeavesThePromptForLater()
    {
        StartHub();
        // A REVIEW_MODE equal to the running version turns review mode on. The prompt is then
        // dropped without being marked completed, so it can still come later.
        Fetch(("RATEME_PLACEMENT", "0"), ("REVIEW_MODE", AppVersion.Text));
        Ads.CloseInterstitial();

        Engine.StepSeconds(6);

        Assert.False(Shown);
        Assert.False(Player.IsReviewCompleted);
    }

    [Fact]
    public void APromptDoneInAnEarlierRunArmsNothing()
    {
        StartHub(player => player.IsReviewCompleted = true);
        Fetch(("RATEME_PLACEMENT", "0"));

        Ads.CloseInterstitial();
        Engine.StepSeconds(6);

        // The placement stays at -1 despite the fetched "0", so closing the interstitial has no
        // delay to start.
        Assert.Equal(-1, Rating.ReviewPlacement);
        Assert.False(Shown);
        Assert.DoesNotContain(Log.Messages(LogSeverity.Info), m => m.StartsWith("[REVIEW]", StringComparison.Ordinal));
    }
}
