/*
 * Runs the launcher through whole rounds on a test floor: a floor event or forced launch, the
 * curtain, play, the reward panel, the claim and the return. Tests press the real buttons and step
 * the engine, then check the game flags, the current state, money, analytics and cooldown timers.
 * Others cover refused launches, fades that overlap, a missing curtain image, an open ad break and
 * remote settings. Each calls StartMinigames before anything else, since the scene and the
 * launcher exist from then on.
 */
using Brannoc;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Features.Minigames;

public sealed class MinigamesSystemTests : MinigamesFloorTest
{
    [Fact]
    public void AFloorEventPlaysTheMinigameAndTheVideoKeepsTheWholeRewardUntilTheClaimReturnsToTheFloor()
    {
        StartMinigames();
        var cash = MakeRecord(ItemType.Cash);
        // The safes pay 500 + 500 + 800 + 1400 = 3200, the amount the panel shows below.
        foreach (var level in new[] { 1, 2, 3, 5 })
            MakeStorage(cash, level: level);
        Ads.Ready = true;

        StockpileComponent.OnDonatedItems.Invoke();
        // The flags and the start event are set at once, while the state stays Gameplay until the
        // steps that follow. This closes the floor to a second launch in between.
        Assert.True(Game.IsPlayingMinigame && Game.IsInteracting);
        Assert.Equal(["printing_minigame_started"], Events);
        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        Engine.StepSeconds(1);

        Assert.Equal(EGamestate.PrintingMinigame, Bootstrap.GetCurrentGamestate());
        // One launch initialises and prepares the minigame exactly once.
        Assert.Equal((1, 1), (Minigame.Inits, Minigame.Prepared));
        Assert.True(MinigameRoot.ActiveSelf);
        Assert.False(FloorCamera.ActiveSelf);
        Assert.False(Screen.IsCurtainDown);

        FinishPlay();
        Assert.True(Screen.IsScreenShown && Game.IsMinigameEndScreenOpen);
        Assert.Equal("$3,200", Screen.amountText!.Value);
        Assert.True(IsUp(Screen.adsButton));
        // With the video ready, the claim button stays hidden until the video succeeds or the
        // player declines it.
        Assert.False(IsUp(Screen.claimButton));

        Screen.adsButton!.Press();
        Assert.Equal(["RV_Minigame"], Ads.Shown);
        Ads.Succeed();
        Engine.StepSeconds(1);
        Assert.True(IsUp(Screen.claimButton));
        Assert.False(IsUp(Screen.adsButton) || IsUp(Screen.nothanksButton));

        var money = Player.ItemData[0];
        // Taken before the press because both cooldowns run from the claim, not from the return to
        // the floor a second later.
        var claimedAt = Time.TimeSinceStart;
        Screen.claimButton!.Press();
        // A second press must not pay again: money rises by 3200, not 6400.
        Screen.claimButton.Press();
        Assert.Equal(money + 3200, Player.ItemData[0]);
        Engine.StepSeconds(1);

        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        Assert.False(Game.IsPlayingMinigame || Game.IsInteracting || Game.IsMinigameEndScreenOpen);
        Assert.False(MinigameRoot.ActiveSelf);
        Assert.True(FloorCamera.ActiveSelf);
        // Compared to three decimals, since the times are summed from engine steps.
        Assert.Equal(claimedAt + DefaultCooldown, Launcher.NextMinigame, 3);
        Assert.Equal(claimedAt + OwnCooldown, Launcher.GetTimer(EGamestate.PrintingMinigame), 3);
        var completed = Assert.Single(FakeAnalytics.Events, e => e.Name == "printing_minigame_completed");
        Assert.Equal("True", completed.Parameters["advert"]);
    }

    /// <summary>
    /// The flag decides whether an ad break is requested after no-thanks; the payment is the same
    /// in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NoThanksComesAfterThreeSecondsAndPaysAFifth(bool adBreakAllowed)
    {
        StartMinigames();
        var cash = MakeRecord(ItemType.Cash);
        foreach (var level in new[] { 1, 2, 3, 5 })
            MakeStorage(cash, level: level);
        Game.IsShowingMinigameInterstitial = adBreakAllowed;
        PlayUntilPrepared();
        FinishPlay();

        // Ads.Ready is not set in this test, so the button counts as inactive and pressing it
        // shows no video.
        Assert.True(Screen.IsAdvertInactive());
        Screen.adsButton!.Press();
        Assert.Empty(Ads.Shown);
        // The half second stepped by FinishPlay is not enough; the button is up after three
        // seconds more.
        Assert.False(IsUp(Screen.nothanksButton));
        Engine.StepSeconds(3);
        Assert.True(IsUp(Screen.nothanksButton));

        Screen.nothanksButton!.Press();
        Engine.StepSeconds(1);
        // A fifth of 3200. The label has reached its new amount after the one-second step.
        Assert.Equal(640, Screen.ShownAmount);
        Assert.Equal(adBreakAllowed ? ["I_MinigameNothanks"] : [], Sdk.AdBreakRequests);
        var money = Player.ItemData[0];
        Screen.claimButton!.Press();
        Assert.Equal(money + 640, Player.ItemData[0]);
        Engine.StepSeconds(1);
        Assert.Equal("False", Assert.Single(FakeAnalytics.Events, e => e.Name == "printing_minigame_completed").Parameters["advert"]);
    }

    [Fact]
    public void AVideoSuccessAfterNoThanksIsNotCounted()
    {
        StartMinigames();
        var cash = MakeRecord(ItemType.Cash);
        foreach (var level in new[] { 1, 2, 3, 5 })
            MakeStorage(cash, level: level);
        Ads.Ready = true;
        PlayUntilPrepared();
        FinishPlay();

        Screen.adsButton!.Press();
        Assert.Equal(["RV_Minigame"], Ads.Shown);
        Engine.StepSeconds(3);
        // The order matters: the video is still open when the player declines, and its success
        // arrives afterwards. That late result must neither restore the 3200 nor mark the round as
        // paid by advert.
        Screen.nothanksButton!.Press();
        Ads.Succeed();
        Engine.StepSeconds(1);

        Assert.False(Launcher.IsMultiplied);
        Assert.Equal(640, Screen.ShownAmount);
        var money = Player.ItemData[0];
        Screen.claimButton!.Press();
        Assert.Equal(money + 640, Player.ItemData[0]);
        Engine.StepSeconds(1);
        Assert.Equal("False", Assert.Single(FakeAnalytics.Events, e => e.Name == "printing_minigame_completed").Parameters["advert"]);
    }

    [Fact]
    public void LaunchesDuringCooldownsOrARunningMinigameAreIgnoredButAForcedOneIsNot()
    {
        StartMinigames();
        // Names the minigame that DebugLaunchMinigame starts at the end of this test; the floor
        // events do not depend on it here.
        Launcher.debugMinigame = EGamestate.PrintingMinigame;
        PlayUntilPrepared();
        FinishPlay();
        Screen.nothanksButton!.Press();
        Screen.claimButton!.Press();
        Engine.StepSeconds(1);

        // Global cooldown, then the minigame's own.
        StockpileComponent.OnDonatedItems.Invoke();
        // One second after the claim, the global wait of 10 seconds still blocks.
        Assert.False(Game.IsPlayingMinigame);
        // Now 11 seconds after the claim: the global wait is over, the minigame's own 30 seconds
        // are not.
        Engine.StepSeconds(DefaultCooldown);
        Assert.Equal(MinigameGate.OwnCooldown, Launcher.CheckGates(EGamestate.PrintingMinigame));
        // Another 20 seconds make 31, past both timers.
        Engine.StepSeconds(OwnCooldown - DefaultCooldown);
        Assert.Equal(MinigameGate.Open, Launcher.CheckGates(EGamestate.PrintingMinigame));

        // With the timers open, stage 0 is what refuses the event, and the forced launch below
        // passes in spite of it.
        Player.TutorialStage = 0;
        StockpileComponent.OnDonatedItems.Invoke();
        Assert.False(Game.IsPlayingMinigame);
        Launcher.DebugLaunchMinigame();
        Assert.True(Game.IsPlayingMinigame);
        Engine.StepSeconds(1);
        Assert.Equal(2, Minigame.Prepared);
    }

    [Fact]
    public void AFloorEventWhileAPanelHoldsTheFloorStartsNoMinigameSoTheHoldStays()
    {
        StartMinigames();
        // What the shop, the settings or a notification popup set while its panel is open.
        Game.IsInteracting = true;

        StockpileComponent.OnDonatedItems.Invoke();
        Engine.StepSeconds(1);

        Assert.Equal(MinigameGate.FloorHeld, Launcher.CheckGates(EGamestate.PrintingMinigame));
        Assert.False(Game.IsPlayingMinigame);
        // The hold belongs to the open panel; a launch that set and then cleared this flag would
        // free the floor beneath it.
        Assert.True(Game.IsInteracting);
        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        Assert.Empty(Events);

        // Once the hold is released the same event starts the minigame, which shows that nothing
        // else was blocking it.
        Game.IsInteracting = false;
        PlayUntilPrepared();
    }

    [Fact]
    public void AStateWithoutARootKeepsTheFloorInPlayEvenWhenForced()
    {
        StartMinigames();

        DropzoneSystem.OnPlayerDeposit.Invoke();
        // The second argument forces the launch past the gates, but no root exists for this state,
        // so no flag may be left set and no start event sent.
        Launcher.LaunchMinigame(EGamestate.SafesMinigame, true);
        Engine.StepSeconds(1);

        Assert.False(Game.IsPlayingMinigame || Game.IsInteracting);
        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        Assert.Empty(Events);
    }

    [Fact]
    public void SetUpAndCloseAskedForDuringAFadeRunOnceTheFaderCompletes()
    {
        StartMinigames();
        StockpileComponent.OnDonatedItems.Invoke();
        // The fader is already busy for one second when the curtain wants to finish. At 0.6
        // seconds the state has not changed; at 1.2 the fade is over and the set-up has run once.
        FadingScreenUI.i!.FadeIn(1f, Screen);
        Engine.StepSeconds(0.6);
        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        Engine.StepSeconds(0.6);
        Assert.Equal(EGamestate.PrintingMinigame, Bootstrap.GetCurrentGamestate());
        Assert.Equal(1, Minigame.Prepared);
        FadingScreenUI.i.FadeOut(0.1f);

        // With the no-video purchase the claim can come while the panel's own dimming still fades in.
        Player.IsNoRvsEnabled = true;
        Minigame.Finish();
        Screen.adsButton!.Press();
        Screen.claimButton!.Press();
        // Confirms the claim really landed during a fade; without this the steps below would not
        // test the waiting close.
        Assert.True(Game.IsFading);
        Engine.StepSeconds(1.5);

        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        Assert.False(Game.IsPlayingMinigame);
        // Still 1: closing must not run the earlier set-up a second time.
        Assert.Equal(1, Minigame.Prepared);
        Assert.False(Screen.IsCurtainDown);
    }

    [Fact]
    public void WithoutACurtainImageTheMinigameStillStartsAndTheClaimStillReturnsToTheFloor()
    {
        StartMinigames();
        Screen.mainFadingImage = null;

        StockpileComponent.OnDonatedItems.Invoke();
        // With no curtain to wait for, a tenth of a second is enough, less than the 0.3-second
        // fade.
        Engine.StepSeconds(0.1);
        Assert.Equal(EGamestate.PrintingMinigame, Bootstrap.GetCurrentGamestate());
        Assert.Equal(1, Minigame.Prepared);

        // With this purchase, pressing the advert button grants the reward without a video, so the
        // claim can follow at once.
        Player.IsNoRvsEnabled = true;
        FinishPlay();
        Screen.adsButton!.Press();
        var claimedAt = Time.TimeSinceStart;
        Screen.claimButton!.Press();
        Engine.StepSeconds(0.1);
        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        Assert.False(Game.IsPlayingMinigame || Game.IsInteracting || Screen.IsCurtainDown);
        Assert.Equal(claimedAt + OwnCooldown, Launcher.GetTimer(EGamestate.PrintingMinigame), 3);
    }

    [Fact]
    public void AnAdBreakOpenWhenAMinigameLaunchesComesBackOnTheFloorAndStillPays()
    {
        StartMinigames();
        var paid = new List<int>();
        InterstitialBreakScreen.OnRewardClaimed.Add(paid.Add);
        var adBreak = UIManager.GetUIScreen<InterstitialBreakScreen>();
        // Opens the break before the launch; the minigame then has to close it and bring it back.
        adBreak.Init(800, "I_ClassicInterstitial");

        PlayUntilPrepared();
        Assert.False(adBreak.IsOpen);
        Player.IsNoRvsEnabled = true;
        FinishPlay();
        Screen.adsButton!.Press();
        Screen.claimButton!.Press();
        Engine.StepSeconds(1);

        Assert.Equal(EGamestate.Gameplay, Bootstrap.GetCurrentGamestate());
        Assert.True(adBreak.IsOpen);
        adBreak.button!.Press();
        // Exactly one payment is expected, so the interrupted break neither loses its reward nor
        // pays twice.
        Assert.Equal([InterstitialBreakScreen.PaidReward], paid);
    }

    [Fact]
    public void RemoteKeysSetTheSwitchesAndCooldownsAndABadValueStopsTheReading()
    {
        StartMinigames();
        // Read before the fetch, as the base for the timer range checked below.
        var now = Time.TimeSinceStart;

        // Switches are accepted as "false" and "False" alike. "soon" is not a number and stands
        // for the safes, the last entry in the launcher's array, so the printing cooldown is
        // applied before the reading stops.
        Launcher.FetchMinigamesData(new Dictionary<string, string>
        {
            ["MINIGAMES_ENABLED"] = "false",
            ["MINIGAMES_COOLDOWN"] = "45",
            ["MINIGAMES_NOTHANKS_INTERSTITIAL"] = "False",
            ["MINIGAME_PRINTING_COOLDOWN"] = "200",
            ["MINIGAME_SAFES_COOLDOWN"] = "soon",
        });

        Assert.False(Game.IsMinigamesEnabled || Game.IsShowingMinigameInterstitial);
        Assert.Equal(45f, Launcher.defaultCooldown);
        Assert.Equal(200f, Launcher.GetData(EGamestate.PrintingMinigame)!.Cooldown);
        // The new 200-second cooldown also moves the running timer, to somewhere between half and
        // all of it from now.
        Assert.InRange(Launcher.GetTimer(EGamestate.PrintingMinigame), now + 100f, now + 200f);
        // The unreadable value leaves the cooldown set by the scene, and the error names the key.
        Assert.Equal(30f, Launcher.GetData(EGamestate.SafesMinigame)!.Cooldown);
        Assert.Contains(Errors, e => e.Contains("MINIGAME_SAFES_COOLDOWN", StringComparison.Ordinal));
        Assert.Equal(MinigameGate.Disabled, Launcher.CheckGates(EGamestate.PrintingMinigame));
    }
}
