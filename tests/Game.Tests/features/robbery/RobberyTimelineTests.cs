/*
 * Plays whole robberies on a small bank floor and checks when each stage comes, how much salary is
 * lost and who is released at the end. Each test builds the scene with StartScene, starts a
 * robbery through AttemptRobbery, then moves the engine's clock forward and reads the event log,
 * the deductions and the state of the people. Safety levels 0 and 1 let the thieves work until the
 * cut is taken, while 2 and 3 make the guards repel them after three seconds. The remaining tests
 * end a robbery early, by the police button, by loading a bank or by running out of money.
 */
using System.Numerics;
using Brannoc;
using Kestle;

namespace Game.Tests.Features.Robbery;

public sealed class RobberyTimelineTests : RobberyFloorTest
{
    /// <summary>A robbery with one thief at a safe near the entry and one that never reaches a safe, and the cast around.</summary>
    private (PlayerComponent Player, GuardComponent Guard, VictimComponent Victim, StorageComponent Safe) StartScene(int safety, int money = 1000, float safeZ = -8f)
    {
        // The systems must be running before the scene is filled, because the safety level and the
        // salary below are written into their live state.
        StartRobbery();
        Game.SafetyLevel = safety;
        var safe = MakeLootedSafe(new Vector3(0, 0, safeZ), amount: 40);
        // This second looting point is why two thieves come. It has no safe beside it, so its
        // thief adds nothing to the deductions.
        new GameObject("Far Looting Point") { Transform = { Position = new Vector3(15, 0, 15) } }.AddComponent<LootingPoint>();
        var player = MakePlayer(new Vector3(6, 0, 6));
        player.GameObject.AddComponent<HostageComponent>();
        var victim = MakeWalker("Victim", new Vector3(-6, 0, 6));
        var victimComponent = victim.AddComponent<VictimComponent>();
        // The walker is switched on only after it has its VictimComponent, so the component is in
        // place when the object becomes active.
        victim.SetActive(true);
        // The salary sets the size of a step: 1000 gives steps of 30, or 3%, and ten of them make
        // the full cut of 300.
        Items.SetItem(ItemType.Salary, money, false);
        return (player, MakeGuard(new Vector3(-6, 0, 0)), victimComponent, safe);
    }

    /// <summary>
    /// With a minimum time of 5 s the cut decides: ten steps of 30 reach 300. With 14 s the cut is
    /// reached too early, so the steps go on at one a second until the time has passed, which makes
    /// 15 steps and 450 taken.
    /// </summary>
    [Theory]
    [InlineData(0, 5f, 10)]
    [InlineData(1, 5f, 10)]
    [InlineData(0, 14f, 15)]
    public void AtALowSafetyLevelTheThievesTakeTheCutInEqualStepsUntilTheTargetAndTheMinimumTime(int safety, float minTime, int steps)
    {
        var (player, guard, victim, _) = StartScene(safety);
        Robbery.minRobberyTime = minTime;
        Robbery.AttemptRobbery(true);
        Assert.True(Game.IsRobberyInProgress);
        Assert.Equal(2, ThiefComponent.Hashset.Count);
        // The checks sit just before and just after the two-second mark, so a panel or a hostage
        // that comes early fails as surely as one that comes late.
        StepToRobberyTime(1.9f);
        Assert.False(RobberyScreen.IsPanelShown());
        Assert.False(player.GetComponent<HostageComponent>()!.IsHostage());
        StepToRobberyTime(2.05f);
        Assert.True(RobberyScreen.IsPanelShown());
        Assert.True(player.GetComponent<HostageComponent>()!.IsHostage());
        Assert.True(victim.IsEscaping());
        Assert.False(RobberyScreen.IsButtonShown());
        // The police button comes a second after the panel, together with the holding of the
        // guard.
        StepToRobberyTime(3.05f);
        Assert.True(RobberyScreen.IsButtonShown());
        Assert.True(guard.IsHeld());

        StepUntil(() => !Game.IsRobberyInProgress, 30, "the robbery's end");
        Assert.Equal(Enumerable.Repeat(30, steps), Deductions);
        // Pairs each deduction with the one after it and measures the gap, so a lump of several
        // steps at once fails even when the total is right.
        Assert.All(DeductionTimes.Zip(DeductionTimes.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 0.99f, 1.02f));
        Assert.Equal(1000 - 30 * steps, Items.GetItemAmount(ItemType.Salary));
        Assert.Equal(30 * steps, Robbery.GetMoneyTaken());
        Assert.Equal(["began", "start bad", "end"], Events());
        Assert.InRange(At("start bad"), 1.99f, 2.05f);
        Assert.True(Robbery.GetRobberyTime() > minTime);
        // Successful: clients wait 8 s; the staff is let go and the robbers leave.
        Assert.Equal(Time.TimeSinceStart + RobberySystem.ClientHoldBack, Game.NextClientDelay, 3);
        Assert.False(player.GetComponent<HostageComponent>()!.IsHostage());
        Assert.False(guard.IsHeld());
        Assert.All(BanditComponent.Hashset, robber => Assert.True(robber.IsLeaving()));
    }

    /// <summary>
    /// A thief that reaches a safe before the guards repel the robbery takes the cut's steps until then (the safe near
    /// the entry); one still on its way takes nothing; nothing more leaves once the robbery is over.
    /// </summary>
    [Theory]
    [InlineData(2, 10f, 0)]
    [InlineData(3, 10f, 0)]
    [InlineData(3, -13f, 3)]
    public void AtAHighSafetyLevelTheGuardsRepelTheRobberyAfterThreeSeconds(int safety, float safeZ, int steps)
    {
        // A safe at z = 10 is too far to be reached within three seconds. One at z = -13 is
        // reached early enough for three steps a second apart, so 90 is lost and 910 remains.
        var (_, guard, _, _) = StartScene(safety, safeZ: safeZ);
        Robbery.AttemptRobbery(true);
        StepToRobberyTime(2.05f);
        Assert.False(RobberyScreen.IsPanelShown());
        StepToRobberyTime(3.05f);
        Assert.False(Game.IsRobberyInProgress);
        // The order matters: the robbery has already ended when the repelling is reported.
        Assert.Equal(["began", "start good", "end", "repelled"], Events());
        Assert.InRange(At("repelled"), 2.99f, 3.05f);
        Assert.True(Player.IsNoMoreRobberyCameraChange);
        Assert.Contains(("Guard", ReactionType.Angry), Reactions);
        // Only a successful robbery holds clients back, so here the delay stays at zero.
        Assert.Equal(0f, Game.NextClientDelay);
        Assert.InRange(Game.NextRobberyDelay - Time.TimeSinceStart, Robbery.robberyCooldown - 0.1f, Robbery.robberyCooldown);
        Assert.Contains("\"IsNoMoreRobberyCameraChange\":true", SavedText());

        // Runs three more seconds past the end, so a theft still going on after the repelling
        // would show up as extra deductions.
        StepToRobberyTime(6f);
        Assert.Equal(Enumerable.Repeat(30, steps), Deductions);
        Assert.Equal(1000 - 30 * steps, Items.GetItemAmount(ItemType.Salary));
        Assert.Equal(30 * steps, Robbery.GetMoneyTaken());
    }

    /// <summary>
    /// With neither a video nor the option, the button is disabled and a press changes nothing. A
    /// ready video ends the robbery only once it has been watched, and the option ends it at the
    /// press.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void ThePoliceButtonEndsTheRobberyThroughAVideoOrAtOnceWithTheNoVideoOption(bool videoReady, bool noVideos, bool ends)
    {
        StartScene(0);
        Ads.Ready = videoReady;
        Player.IsNoRvsEnabled = noVideos;
        Robbery.AttemptRobbery(true);
        StepToRobberyTime(3.5f);
        Assert.Equal(videoReady || noVideos, RobberyScreen.IsAdvertEnabled());
        RobberyScreen.PoliceButtonClicked();
        if (videoReady)
        {
            Assert.Equal(["RV_Police"], Ads.Shown);
            // Showing the video is not enough: the robbery goes on until Succeed reports it
            // watched.
            Assert.True(Game.IsRobberyInProgress);
            Ads.Succeed();
        }
        Assert.Equal(!ends, Game.IsRobberyInProgress);
        Assert.DoesNotContain("repelled", Events());
        Assert.Equal(ends, Events().Contains("police"));
        Assert.Equal(0f, Game.NextClientDelay);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APressWhileTheButtonSlidesAwayAfterTheRobberyCallsNoOneAgain(bool noVideos)
    {
        StartScene(0);
        // A video is ready in both cases, so the empty list of shown videos below proves that the
        // option goes round it.
        Ads.Ready = true;
        Player.IsNoRvsEnabled = noVideos;
        Robbery.AttemptRobbery(true);
        StepToRobberyTime(3.5f);
        RobberyScreen.PoliceButtonClicked();
        if (!noVideos)
            Ads.Succeed();
        Assert.False(Game.IsRobberyInProgress);
        // The delay is kept from the first ending, because a second ending would set it again from
        // a later time.
        var nextRobbery = Game.NextRobberyDelay;
        // A tenth of a second leaves the button still on its way out, where it can be pressed
        // although the robbery is over.
        Engine.StepSeconds(0.1f);

        RobberyScreen.PoliceButtonClicked();
        Assert.Equal(noVideos ? [] : ["RV_Police"], Ads.Shown);
        Assert.Single(Events(), e => e == "end");
        Assert.Equal(nextRobbery, Game.NextRobberyDelay);
    }

    [Fact]
    public void AnotherPlacementsVideoDoesNotCallThePolice()
    {
        StartScene(0);
        Ads.Ready = true;
        Robbery.AttemptRobbery(true);
        StepToRobberyTime(3.5f);
        RobberyScreen.PoliceButtonClicked();
        // The placement changes between the showing and the success, so the reward belongs to
        // something else and must not be taken as a call to the police.
        Game.AdvertPlacement = "RV_Upgrade";
        Ads.Succeed();
        Assert.True(Game.IsRobberyInProgress);
    }

    [Fact]
    public void LoadingABankEndsTheRobberyUnsuccessfullyAndStopsItsOpening()
    {
        StartScene(3);
        Robbery.AttemptRobbery(true);
        // One second is before the opening's step at two seconds, so neither "start good" nor
        // "start bad" has been logged yet.
        StepToRobberyTime(1f);
        BankSystem.OnBankLoaded.Invoke();
        Assert.False(Game.IsRobberyInProgress);
        StepSeconds(4f);
        // The opening's later steps never run for a robbery that is over.
        Assert.Equal(["began", "end"], Events());
        Assert.False(RobberyScreen.IsButtonShown());
        Assert.False(Player.IsNoMoreRobberyCameraChange);
        Assert.Equal(0f, Game.NextClientDelay);
        Assert.All(BanditComponent.Hashset, robber => Assert.True(robber.IsLeaving()));
        StepUntil(() => BanditComponent.Hashset.Count == 0, 20, "the robbers gone through the exit");
    }

    [Fact]
    public void ARobberyEndsWhenItsOwnThievesReportEvenAfterAnEarlierOneWasCutShort()
    {
        var (_, _, _, safe) = StartScene(0);
        // With two items in the safe its thief finishes quickly, so the report and not the ten
        // steps brings the end.
        safe.SetAmount(2);
        Robbery.AttemptRobbery(true);
        StepToRobberyTime(0.5f);
        Robbery.CallPolice(true);
        // ToList fixes the choice of points before the loop switches them off. With the far point
        // disabled the second robbery sends one thief, and no other report has to be waited for.
        foreach (var point in LootingPoint.Hashset.Where(p => p.Name.StartsWith("Far", StringComparison.Ordinal)).ToList())
            point.Enabled = false;
        Timeline.Clear();
        Robbery.AttemptRobbery(true);
        Assert.Single(Robbery.GetPendingThieves());
        // The one thief takes both items and reports; the rest of the cut goes at once.
        StepUntil(() => !Game.IsRobberyInProgress, 15, "the end by the reporting thief");
        Assert.Equal(0, safe.GetAmount());
        // The full cut of 300 is gone although the thief carried off just two items.
        Assert.Equal(700, Items.GetItemAmount(ItemType.Salary));
        Assert.True(Game.NextClientDelay > 0f);
    }

    /// <summary>
    /// The same 3% of 10 is 0.3, which rounds to no step at all. With 1000 one step of 30 is taken
    /// before the salary falls to 10, too little for another.
    /// </summary>
    [Theory]
    [InlineData(10, 0)]
    [InlineData(1000, 30)]
    public void ARobberyThatCannotTakeAStepEndsAfterTheMinimumTime(int money, int firstStep)
    {
        StartScene(0, money);
        Robbery.AttemptRobbery(true);
        StepUntil(() => Robbery.IsStealing(), 5, "a thief at the safe");
        // The first step is taken as soon as the stealing begins, so a tenth of a second is enough
        // to include it and too short for a second one.
        StepSeconds(0.1f);
        // Money spent below the step (or a step that rounds to nothing) takes nothing more and ends the robbery.
        Items.SetItem(ItemType.Salary, 10, false);
        StepUntil(() => !Game.IsRobberyInProgress, Robbery.minRobberyTime + 2, "the robbery's end");
        Assert.Equal(firstStep == 0 ? [] : [firstStep], Deductions);
        Assert.Equal(10, Items.GetItemAmount(ItemType.Salary));
    }
}
