/*
 * Follows timed boosts from the offer through activation and ticking to the cooldown, and checks
 * how remote values tune them. Tests call StartBoosts, then make offers with Offer, Run or
 * AddBoost, through zone events, or by letting time pass for the passive ones. Time moves by
 * stepping the engine, or by calling Boosts.Tick directly where the exact fraction of a second
 * matters. Results are read from Game.ActiveBoosts, the accessible panels and the shared
 * Definitions.
 */
using System.Numerics;
using Brannoc;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Features.Boosts;

public sealed class BoostsSystemTests : BoostsFloorTest
{
    /// <summary>
    /// Names the state that the test brings about before it makes the offer; in None and
    /// ListFullButZone the offer is accepted.
    /// </summary>
    public enum Refusal { None, WithinASecond, AlreadyOffered, CoolingDown, Running, ListFull, ListFullButZone }

    [Theory]
    [InlineData(Refusal.None, true)]
    [InlineData(Refusal.WithinASecond, false)]
    [InlineData(Refusal.AlreadyOffered, false)]
    [InlineData(Refusal.CoolingDown, false)]
    [InlineData(Refusal.Running, false)]
    [InlineData(Refusal.ListFull, false)]
    [InlineData(Refusal.ListFullButZone, true)]
    public void AnOfferNeedsTheSpacingNoEntryNoRestAndRoomUnlessFromAZone(Refusal refusal, bool offered)
    {
        // With a limit of one, the single SuperSpeed offer below is enough to fill the list.
        MaxBoosts = 1;
        StartBoosts();
        var kind = EBoostType.SkipLoanTimers;
        switch (refusal)
        {
            // Returns early because the shared path steps 1.05 s, which would outlast the spacing
            // tested here. The limit is ignored, so only the spacing can refuse the offer.
            case Refusal.WithinASecond:
                Offer(EBoostType.SuperSpeed);
                Engine.StepSeconds(0.5);
                Assert.False(Boosts.AddBoost(kind, true));
                return;
            case Refusal.AlreadyOffered:
                Offer(kind);
                break;
            case Refusal.CoolingDown:
                var offer = Offer(kind);
                // Marking the kind as active and finishing it by hand starts its 60 s cooldown
                // without waiting for the boost to run out.
                Game.ActiveBoosts.Add(kind);
                Boosts.OnBoostFinished(offer);
                break;
            case Refusal.Running:
                Game.ActiveBoosts.Add(kind);
                break;
            case Refusal.ListFull or Refusal.ListFullButZone:
                Offer(EBoostType.SuperSpeed);
                break;
        }
        Engine.StepSeconds(1.05);
        // Only the zone case ignores the limit. None is accepted with the limit in force, as the
        // list is still empty.
        var added = refusal == Refusal.ListFullButZone || refusal == Refusal.None
            ? Boosts.AddBoost(kind, refusal == Refusal.ListFullButZone)
            : Boosts.AddBoost(kind, false);
        Assert.Equal(offered, added);
    }

    [Fact]
    public void TheFirstActivationIsFreeInTheDetailPanelAndLaterOnesAskForAVideo()
    {
        StartBoosts();
        var entry = Offer(EBoostType.SuperIncome);
        Assert.True(entry.IsFirstTime());

        entry.button!.Press();
        Assert.True(BoostsScreen.IsPanelShown());
        Assert.Equal("boost.SuperIncome", BoostsScreen.nameText!.Value);
        Assert.Empty(Ads.Shown);
        BoostsScreen.activateButton!.Press();
        Assert.Empty(Ads.Shown);
        Assert.Equal(3f, Game.IncomeModifier);
        // The modifier of 3 turns a deposit of 5 into 15.
        Assert.Equal(15, Items.AddMoney(5));
        Assert.Equal("1:30", entry.GetTimeText());
        Assert.Equal(1, Player.BoostsList[(int)EBoostType.SuperIncome].Activations);
        Assert.False(entry.IsFirstTime());
        Assert.Contains("\"BoostsList\"", SavedText());

        // Frames of 1/60 s reach a full second in 60 or 61 steps and the rest is dropped: 90 ticks take a little over 90 s.
        Engine.StepSeconds(89);
        // 89 s hold at most 89 ticks, so one is still left. At up to 61 frames a tick, 90 ticks
        // take at most 91.5 s, which the next 3 s cover.
        Assert.Contains(EBoostType.SuperIncome, Game.ActiveBoosts);
        Engine.StepSeconds(3);
        Assert.Empty(Game.ActiveBoosts);
        Assert.Equal(1f, Game.IncomeModifier);
        // The entry converts to false once its object is destroyed, so this checks that it is gone
        // from the screen.
        Assert.False(entry);

        // The kind rests for its cooldown; then a new entry shows the advert badge and its tap plays a video.
        Engine.StepSeconds(121);
        var again = Offer(EBoostType.SuperIncome);
        Assert.False(again.IsFirstTime());
        again.button!.Press();
        Assert.Empty(Game.ActiveBoosts);
        Ads.Ready = true;
        Engine.StepSeconds(0.5);
        again.button.Press();
        Assert.Equal(["RV_Boost"], Ads.Shown);
        // A video's success counts only under the system's own advertName; one for another
        // placement must not start the boost.
        Game.AdvertPlacement = "RV_Other";
        Ads.Succeed();
        Assert.Empty(Game.ActiveBoosts);
        Game.AdvertPlacement = "RV_Boost";
        Ads.Succeed();
        Assert.Contains(EBoostType.SuperIncome, Game.ActiveBoosts);
    }

    [Fact]
    public void TheActivateButtonOfAPanelSlidingAwayFromAWithdrawnOfferStartsNothing()
    {
        StartBoosts();
        var entry = Offer(EBoostType.SkipLoanTimers);
        entry.button!.Press();
        Assert.True(BoostsScreen.IsPanelShown());
        // The player leaves the zone: the offer is withdrawn and the panel slides away, its button still there.
        Boosts.RemoveBoost(EBoostType.SkipLoanTimers);
        // The button still accepts the press, so it is the withdrawn offer that keeps the boost
        // from starting.
        Assert.True(BoostsScreen.activateButton!.Press());
        Assert.Empty(Game.ActiveBoosts);
        Engine.StepSeconds(1);
        Assert.False(entry);
        Assert.Empty(Game.ActiveBoosts);
        // The free activation was not used up, which is why Run below can start the kind without a
        // video.
        Assert.Equal(0, Player.BoostsList[(int)EBoostType.SkipLoanTimers].Activations);
        // The kind can be offered again at once, and its next activation runs its time out.
        Run(EBoostType.SkipLoanTimers);
        Engine.StepSeconds(Definitions.First(d => d.Type == EBoostType.SkipLoanTimers).Time + 2);
        Assert.Empty(Game.ActiveBoosts);
    }

    [Fact]
    public void TheTickDropsTheRemainderAndTicksEveryRunningBoostOnceEvenWhenOneEnds()
    {
        StartBoosts();
        var speed = Run(EBoostType.SuperSpeed);
        var loans = Run(EBoostType.SkipLoanTimers);
        var capacity = Run(EBoostType.UnlimitedCapacity);
        speed.SetTime(2);
        loans.SetTime(1);
        capacity.SetTime(1);
        var ended = new List<EBoostType>();
        BoostsSystem.OnBoostEnded += ended.Add;

        // 0.7 s is less than a second, so nothing ticks. The next call makes 1.4 s and gives one
        // tick: SuperSpeed goes from 2 to 1 and the other two reach 0.
        Boosts.Tick(0.7f);
        Assert.Equal(2, speed.GetTime());
        Boosts.Tick(0.7f);
        // Two boosts end in the same tick, and the one before them is ticked once as well.
        Assert.Equal([EBoostType.SkipLoanTimers, EBoostType.UnlimitedCapacity], ended);
        Assert.Equal(1, speed.GetTime());
        Assert.Equal([EBoostType.SuperSpeed], Game.ActiveBoosts);
        Assert.True(Boosts.GetCooldownEnd(EBoostType.UnlimitedCapacity) > Time.TimeSinceStart + 59f);
        // The 0.4 s beyond the second was dropped: 0.7 s more is not a second yet.
        Boosts.Tick(0.7f);
        Assert.Equal(1, speed.GetTime());
        // 0.7 + 0.3 make the next full second, and SuperSpeed goes from 1 to 0.
        Boosts.Tick(0.3f);
        Assert.Empty(Game.ActiveBoosts);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-5")]
    public void ABoostTunedToNoTimeStillEndsAtTheFirstTick(string remoteTime)
    {
        StartBoosts();
        Boosts.FetchBoostData(new Dictionary<string, string> { ["SUPERINCOME_TIME"] = remoteTime });
        // Run also asserts that the kind became active, so a boost without time does start, and
        // its modifier holds until the first full second has passed.
        Run(EBoostType.SuperIncome);
        Assert.Equal(3f, Game.IncomeModifier);

        Engine.StepSeconds(1.1);
        Assert.Empty(Game.ActiveBoosts);
        Assert.Equal(1f, Game.IncomeModifier);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-2")]
    public void AnIncomeStrengthBelowOneIsRefusedAndDepositsStillEarn(string remoteModifier)
    {
        StartBoosts();
        Boosts.FetchBoostData(new Dictionary<string, string> { ["SUPERINCOME_MODIFIER"] = remoteModifier, ["SKIPLOANTIMERS_TIME"] = "99" });
        // The refused value leaves the old 3 in place and the reading goes on, as the 99 of a
        // later definition shows. A value that does not parse stops it instead.
        Assert.Equal(3, Definitions[1].Modifier);
        Assert.Equal(99f, Definitions[3].Time);
        Assert.Contains(Log.Messages(LogSeverity.Warning), m => m.Contains("SUPERINCOME_MODIFIER " + remoteModifier + " is below 1"));
        Run(EBoostType.SuperIncome);
        Assert.Equal(3f, Game.IncomeModifier);
    }

    [Fact]
    public void PassiveOffersKeepToTheLimitAndStopWhileABoostRunsButZonesStillOffer()
    {
        MaxBoosts = 1;
        StartBoosts();
        Engine.StepSeconds(5.1);
        var first = Assert.Single(Boosts.GetAccessiblePanels());
        Assert.True(Definitions.Single(d => d.Type == first.Key).IsPassive);
        // Longer than the boostCooldown of 30 s, so it is the limit of one that holds back a
        // second passive offer.
        Engine.StepSeconds(31);
        Assert.Single(Boosts.GetAccessiblePanels());

        // Zone offers ignore the limit, hence two entries with MaxBoosts at 1.
        BoostComponent.OnBoostzoneEnter.Invoke(EBoostType.PrintingPower);
        Assert.Equal(2, Boosts.GetAccessiblePanels().Count);
        // Leaving a zone withdraws its kind's offer, a passive one too, but never a running boost.
        BoostComponent.OnBoostzoneExit.Invoke(EBoostType.PrintingPower);
        BoostComponent.OnBoostzoneExit.Invoke(first.Key);
        Engine.StepSeconds(0.5);
        Assert.Empty(Boosts.GetAccessiblePanels());

        Run(EBoostType.SkipLoanTimers);
        BoostComponent.OnBoostzoneExit.Invoke(EBoostType.SkipLoanTimers);
        // 29 s stay within the boost's 30, so its entry is still listed, and alone: no passive
        // offer joined it meanwhile.
        Engine.StepSeconds(29);
        Assert.Equal([EBoostType.SkipLoanTimers], Boosts.GetAccessiblePanels().Keys);
    }

    [Fact]
    public void ACapacityBoostThatEndsInsideTheBonusRoomIsEndedWhenTheExchangeEnds()
    {
        StartBoosts();
        var player = MakePlayer(Vector3.Zero, capacity: 6);
        Game.PlayerComponent = player;
        // The upgrade gives the same 6 as the player's start, the capacity to fall back to when
        // the boost's 1000 is taken away.
        var capacityUpgrade = new GameObject("Capacity").AddComponent<UpgradeComponent>();
        capacityUpgrade.startingValue = 6;
        capacityUpgrade.level = 1;
        player.SetCapacityUpgrade(capacityUpgrade);
        var entry = Run(EBoostType.UnlimitedCapacity);
        Assert.Equal(1000, player.GetStack()!.GetCapacity());

        // The visit is only a flag here. While it is set, the boost leaves ActiveBoosts when its
        // time is up, but the raised capacity stays and EndExpiredCapacityBoost changes nothing.
        Game.IsBonusInProgress = true;
        entry.SetTime(1);
        Boosts.Tick(1f);
        Assert.Empty(Game.ActiveBoosts);
        Assert.True(player.IsCapacityBoosted());
        Boosts.EndExpiredCapacityBoost();
        Assert.True(player.IsCapacityBoosted());

        Game.IsBonusInProgress = false;
        // With the flag cleared, the same call finds a raised capacity without a running boost and
        // takes it back.
        Boosts.EndExpiredCapacityBoost();
        Assert.False(player.IsCapacityBoosted());
        Assert.Equal(6, player.GetStack()!.GetCapacity());
    }

    [Fact]
    public void RemoteValuesTuneTheDefinitionsUntilOneDoesNotParse()
    {
        StartBoosts();
        Boosts.FetchBoostData(new Dictionary<string, string>
        {
            ["PASSIVE_BOOST_COOLDOWN"] = "45.5",
            ["SUPERSPEED_TIME"] = "40",
            ["SUPERSPEED_MODIFIER"] = "9",
            ["SUPERINCOME_MODIFIER"] = "4",
            ["PRINTINGPOWER_COOLDOWN"] = "soon",
            ["SKIPLOANTIMERS_TIME"] = "99",
        });
        Assert.Equal(45.5f, Boosts.boostCooldown);
        // SuperSpeed was defined without a modifier, so its time is tuned to 40 while the remote
        // modifier of 9 is ignored.
        Assert.Equal((40f, 0), (Definitions[0].Time, Definitions[0].Modifier));
        Assert.Equal(4, Definitions[1].Modifier);
        // "soon" is no number, so reading stops at this definition. Values already applied stay,
        // SkipLoanTimers after it keeps its 30 instead of 99, and the success message is not
        // logged.
        Assert.Equal(60f, Definitions[2].Cooldown);
        Assert.Equal(30f, Definitions[3].Time);
        Assert.DoesNotContain(Log.Messages(LogSeverity.Info), m => m.Contains("Fetched new boost information!"));
    }
}
