/*
 * Tests when SdkSystem starts an ad break and what fullscreen ads do to time and game state. A
 * break starts from ShowInterstitialBase or from the cooldown running out, counts down five
 * seconds on the label, then opens BreakScreen, whose button asks for the interstitial and pays
 * the reward. The tests step time along this path and cut in with an open shop, a rewarded video
 * or a no-ads purchase. Those that need a break set TutorialStage to 2 and fetch AdsOn, since it
 * is refused without them.
 */
using Brannoc;
using Game.Tests.Monetisation.Support;
using Kestle;

namespace Game.Tests.Monetisation;

public sealed class SdkSystemPacingTests : AdsHubTest
{
    /// <summary>
    /// Each value breaks one condition and leaves the others met, so a refusal has a single cause.
    /// </summary>
    public enum Refusal { NoAds, Tutorial, NotReady, SwitchAbsent, SwitchOff, ReviewMode }

    /// <summary>
    /// The number tells where the refusal falls: with 0 it comes before the ads are asked whether
    /// they are ready, with 1 after that question. No-ads ownership and the tutorial are therefore
    /// checked first.
    /// </summary>
    [Theory]
    [InlineData(Refusal.NoAds, 0)]
    [InlineData(Refusal.Tutorial, 0)]
    [InlineData(Refusal.NotReady, 1)]
    [InlineData(Refusal.SwitchAbsent, 1)]
    [InlineData(Refusal.SwitchOff, 1)]
    [InlineData(Refusal.ReviewMode, 1)]
    public void EachConditionRefusesInItsTurnWithoutRestartingTheCooldown(Refusal refusal, int readinessQueries)
    {
        StartHub(player =>
        {
            player.TutorialStage = refusal == Refusal.Tutorial ? 1 : 2;
            player.IsNoAdsEnabled = refusal == Refusal.NoAds;
        });
        Ads.InterstitialReady = refusal != Refusal.NotReady;
        // SwitchAbsent fetches an unrelated key, so the fetch succeeds with the switch missing;
        // SwitchOff sends it explicitly as "FALSE".
        Fetch(refusal switch
        {
            Refusal.SwitchAbsent => [("INTERSTITIAL_TYPE", "0")],
            Refusal.SwitchOff => [("INTERSTITIALS_ACTIVE", "FALSE")],
            _ => AdsOn,
        });
        Game.ReviewMode = refusal == Refusal.ReviewMode;
        // Both values are read after Fetch has stepped time. No step follows before the asserts,
        // so the timer can be compared exactly.
        var timer = Hub.InterTimer;
        var queries = Ads.ReadinessQueries;

        Assert.False(Hub.ShowInterstitialBase("I_MinigameNothanks", isIgnoringTimer: true));

        Assert.Equal(readinessQueries, Ads.ReadinessQueries - queries);
        Assert.Equal(timer, Hub.InterTimer);
        Assert.False(Hub.IsCountdownRunning);
    }

    [Fact]
    public void AMinigameRefusalRestartsTheCooldownAtOnceAndItsBreakStillFollowsTheCountdown()
    {
        StartHub(player => player.TutorialStage = 2);
        Fetch([.. AdsOn, ("INTERSTITIAL_AD_TIME_INTERVAL", "40")]);
        // Moves the timer away from 40, so that reading 40 after the call proves a restart at that
        // moment rather than after the ad.
        Engine.StepSeconds(5);

        Assert.True(Hub.ShowInterstitialBase("I_MinigameNothanks", isIgnoringTimer: true));

        Assert.Equal(40f, Hub.InterTimer, 0.01f);
        Assert.Equal(":5", Countdown);
        // The label rounds up: 0.05 s remain and it still reads :1. Another 0.1 s passes zero and
        // opens the screen.
        Engine.StepSeconds(4.95);
        Assert.Equal(":1", Countdown);
        Assert.False(BreakScreen.IsOpen);
        Engine.StepSeconds(0.1);
        Assert.True(BreakScreen.IsOpen);
        Assert.Null(Countdown);
        Assert.Equal("$800", BreakScreen.rewardText!.Value);
    }

    [Fact]
    public void WithTheThirdPlacementFirstTheFirstTwoDueTimedBreaksAreSkippedSilently()
    {
        StartHub(player => player.TutorialStage = 2);
        Fetch([.. AdsOn, ("INTERSTITIAL_TYPE", "1"), ("INTERSTITIAL_FIRST_SHOW_AT_PLACEMENT", "3")]);
        // A first show at placement 3 leaves 3 - 1 = 2 breaks to skip.
        Assert.Equal(2, Hub.InterAmmo);
        Assert.Equal(1, Player.InterstitialsType);

        var started = new List<double>();
        // With a 60 s cooldown, the breaks due near 60 and 120 s use up the two skips and the
        // third starts near 180 s. The asserted range leaves room for the one-second steps and for
        // Fetch's quarter second; the 200 s cap ends the loop if none starts.
        for (var second = 0; second < 200 && started.Count == 0; second++)
        {
            Engine.StepSeconds(1);
            if (Hub.IsCountdownRunning)
                started.Add(Time.TimeSinceStart);
        }

        Assert.Equal(0, Hub.InterAmmo);
        Assert.InRange(Assert.Single(started), 179, 182);
    }

    [Fact]
    public void ACooldownShorterThanTheCountdownDoesNotRestartTheRunningCountdown()
    {
        StartHub(player => player.TutorialStage = 2);
        // Two seconds is less than the five-second countdown, so the cooldown can run out again
        // while the countdown is under way.
        Fetch([.. AdsOn, ("INTERSTITIAL_TYPE", "1"), ("INTERSTITIAL_AD_TIME_INTERVAL", "2")]);

        // Steps single frames to stop on the one where the countdown starts; the cap turns a
        // missing start into a failed assert instead of an endless loop.
        for (var frame = 0; frame < 5000 && !Hub.IsCountdownRunning; frame++)
            Engine.Step();
        Assert.Equal(":5", Countdown);
        Engine.StepSeconds(3.05);
        // 5 - 3.05 = 1.95 s remain, shown as :2; a restarted countdown would show a higher number.
        Assert.Equal(":2", Countdown);
        Engine.StepSeconds(2);

        Assert.True(BreakScreen.IsOpen);
    }

    [Fact]
    public void TheCountdownFreezesHiddenWhileTheShopIsOpenAndResumesAtTheSameNumber()
    {
        StartHub(player => player.TutorialStage = 2);
        Fetch(AdsOn);
        Hub.ShowInterstitialBase("I_ClassicInterstitial", isIgnoringTimer: true);
        Engine.StepSeconds(2.05);
        Assert.Equal(":3", Countdown);

        Game.IsShopMenuOpen = true;
        // Longer than the whole countdown, so if it kept running while hidden, the break screen
        // would be open by now.
        Engine.StepSeconds(10);
        Assert.Null(Countdown);
        Assert.False(BreakScreen.IsOpen);

        Game.IsShopMenuOpen = false;
        Engine.StepSeconds(0.1);
        Assert.Equal(":3", Countdown);
        // 2.95 s were left when the shop opened; the 3.1 s stepped since it closed use them up.
        Engine.StepSeconds(3);
        Assert.True(BreakScreen.IsOpen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARewardedSuccessDuringACountdownCancelsTheBreakAndTheQueueSwitchSkipsTheNextOne(bool resetQueue)
    {
        StartHub(player => player.TutorialStage = 2);
        Fetch(resetQueue ? [.. AdsOn, ("INTERSTITIAL_TYPE", "1"), ("RV_RESET_INT_QUEUE", "True")] : [.. AdsOn, ("INTERSTITIAL_TYPE", "1")]);
        // Together with Fetch's 0.25 s this passes the 60 s cooldown, so the timed break has begun
        // its countdown.
        Engine.StepSeconds(60);
        Assert.True(Hub.IsCountdownRunning);

        Ads.SucceedVideo();
        Engine.StepSeconds(10);

        Assert.Null(Countdown);
        Assert.False(BreakScreen.IsOpen);
        Assert.Equal(resetQueue, Hub.Skip);
        // Now 62 s after the video, the next timed break is due. With the queue switch on, Skip
        // makes it pass without a countdown; otherwise the countdown is running.
        Engine.StepSeconds(52);
        Assert.Equal(!resetQueue, Hub.IsCountdownRunning);
    }

    [Fact]
    public void AVideoSuccessSettlesTheQueueThenResumesPlayThenCancelsTheCountdown()
    {
        StartHub(player => player.TutorialStage = 2);
        Fetch([.. AdsOn, ("RV_RESET_INT_QUEUE", "true")]);
        Hub.ShowInterstitialBase("I_ClassicInterstitial", isIgnoringTimer: true);
        // The video has to be on screen first, since a success with no ad showing changes no state
        // and the handler below would record nothing.
        Ads.DisplayVideo();
        Engine.Step();
        var seen = new List<(bool Skip, bool Counting)>();
        // The handler runs inside SucceedVideo and captures the hub at the instant play resumes.
        // The expected (true, true) fixes the order: Skip is already set, while the countdown is
        // cancelled only afterwards.
        Bootstrap.OnStateChangedEvent.Add(state =>
        {
            if (state == EGamestate.Gameplay)
                seen.Add((Hub.Skip, Hub.IsCountdownRunning));
        });

        Ads.SucceedVideo();

        Assert.Equal([(true, true)], seen);
        Assert.False(Hub.IsCountdownRunning);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FullscreenAdsStopTimeAndPauseTheGameOutsideMinigamesUntilTheyEnd(bool minigame)
    {
        StartHub();
        Game.IsPlayingMinigame = minigame;
        var expectedPaused = minigame ? EGamestate.Gameplay : EGamestate.Pause;
        // Displays and ends are paired by index: an interstitial ends by closing or failing, a
        // video by success, cancel or failure.
        Action[] displays = [Ads.DisplayInterstitial, Ads.DisplayVideo, Ads.DisplayVideo, Ads.DisplayVideo, Ads.DisplayInterstitial];
        Action[] ends = [Ads.CloseInterstitial, Ads.SucceedVideo, Ads.CancelVideo, Ads.FailVideo, Ads.FailInterstitial];

        for (var index = 0; index < displays.Length; index++)
        {
            displays[index]();
            Engine.Step();
            // Time stops in a minigame as well, although the state stays Gameplay there.
            Assert.Equal(0f, Time.TimeScale);
            Assert.Equal(expectedPaused, Bootstrap.GetCurrentGamestate());

            ends[index]();
            Engine.Step();
            Assert.Equal(1f, Time.TimeScale);
            Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void AnAdReportWithNoAdOnScreenChangesNoStateSoPlayIsNotRestartedAndTheNoConnectionPauseHolds()
    {
        StartHub();
        var changes = new List<EGamestate>();
        Bootstrap.OnStateChangedEvent += changes.Add;

        // A video that failed to load, and the late success of a second ad after the first one's close.
        Ads.FailVideo();
        // Only two changes may follow: the display pauses, and the close resumes even though it
        // reports the other kind of ad. The late success then finds no ad on screen.
        Ads.DisplayVideo();
        Ads.CloseInterstitial();
        Ads.SucceedVideo();
        Engine.Step();
        Assert.Equal([EGamestate.Pause, EGamestate.Gameplay], changes);

        // This pause does not come from an ad, as with a lost connection, so a failed ad must not
        // lift it.
        Bootstrap.ChangeGameState(EGamestate.Pause);
        Ads.FailInterstitial();
        Engine.Step();
        Assert.Equal(EGamestate.Pause, Bootstrap.GetCurrentGamestate());
        Assert.Equal(1f, Time.TimeScale);
        Bootstrap.OnStateChangedEvent -= changes.Add;
        Assert.Empty(Errors);
    }

    [Fact]
    public void WithBothResetSwitchesAnInterstitialRestartsTheCooldownAndDelaysTheNextRobbery()
    {
        StartHub(player => player.TutorialStage = 2);
        Fetch([.. AdsOn, ("RV_RESET_INT_QUEUE", "true"), ("RESET_INTERSTITIAL_INTERVAL", "TRUE")]);
        // Lets the cooldown run down from 60, so that 60 after the close shows a restart. The
        // robbery delay grows by exactly 30, from 100 to 130.
        Engine.StepSeconds(30);
        Game.NextRobberyDelay = 100f;

        Ads.DisplayInterstitial();
        Ads.CloseInterstitial();

        Assert.Equal(60f, Hub.InterTimer, 0.01f);
        Assert.Equal(130f, Game.NextRobberyDelay);
    }

    [Fact]
    public void TheBreaksButtonShowsTheInterstitialPaysTheFixedRewardAndClosesEvenWhenNoAdShows()
    {
        StartHub();
        var paid = new List<int>();
        InterstitialBreakScreen.OnRewardClaimed.Add(paid.Add);
        BreakScreen.Init(1500f, "I_First");
        // The second Init replaces the first, so the button must ask for I_ClassicInterstitial and
        // not I_First.
        BreakScreen.Init(800f, "I_ClassicInterstitial");
        // The request is still recorded with no ad ready; the reward and the closing do not depend
        // on an ad appearing.
        Ads.InterstitialReady = false;

        BreakScreen.button!.Press();

        Assert.Equal(["I_ClassicInterstitial"], Ads.InterstitialsShown);
        Assert.Equal([InterstitialBreakScreen.PaidReward], paid);
        Assert.False(BreakScreen.IsOpen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoAdsBoughtDuringABreakStopsItsInterstitial(bool screenOpen)
    {
        StartHub(player => player.TutorialStage = 2);
        Fetch(AdsOn);
        var paid = new List<int>();
        InterstitialBreakScreen.OnRewardClaimed.Add(paid.Add);
        Assert.True(Hub.ShowInterstitialBase(SdkSystem.ClassicPlacement, isIgnoringTimer: true));
        // 5.1 s is past the countdown, so the screen is open; 2.05 s leaves the countdown running.
        // The purchase is thus tried in both phases of a break.
        Engine.StepSeconds(screenOpen ? 5.1 : 2.05);
        Assert.Equal(screenOpen, BreakScreen.IsOpen);

        // The shop is opened over the break and the no-ads pack bought there.
        Game.IsShopMenuOpen = true;
        Engine.StepSeconds(1);
        Player.IsNoAdsEnabled = true;
        Game.IsShopMenuOpen = false;
        // Long enough for the interrupted countdown to finish and open the screen if the purchase
        // had not cancelled it.
        Engine.StepSeconds(10);
        if (screenOpen)
            BreakScreen.button!.Press();

        Assert.Empty(Ads.InterstitialsShown);
        Assert.False(Hub.IsCountdownRunning);
        Assert.Null(Countdown);
        Assert.False(BreakScreen.IsOpen);
        // A screen that was already open still pays when pressed, only without an interstitial; a
        // break stopped in its countdown pays nothing.
        Assert.Equal(screenOpen ? [InterstitialBreakScreen.PaidReward] : [], paid);
    }

    [Fact]
    public void TheTutorialsSafePointingStepRestartsTheCooldown()
    {
        StartHub(player => player.TutorialStage = 2);
        // Takes the timer well below 60, so reading 60 afterwards can only come from a restart.
        Engine.StepSeconds(50);

        Hub.OnSafePointingDone();

        Assert.Equal(60f, Hub.InterTimer, 0.01f);
    }
}
