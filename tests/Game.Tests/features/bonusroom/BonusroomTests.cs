/*
 * Plays whole visits to the bonus room on the simulated floor and checks the terms of entry, the
 * exchange of items for money, capacity boosts, the count-down and the return of items. Tests that
 * need the floor call StartRoom first, because it starts the systems and makes the player and the
 * room that the helpers use. A visit then runs from EnterEntry and PressEnter through the bonus
 * time and the exchange to the push out, and Game.IsBonusInProgress stays true until the push out
 * is over. FinishExchange stops between the last two stages, FinishVisit after them.
 */
using System.Numerics;
using Brannoc;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Features.Bonusroom;

public sealed class BonusroomTests : BonusroomFloorTest
{
    [Fact]
    public void TheFirstEntryIsFreeAndSavedTheNextNeedsAVideoOfItsOwnPlacementOrTheNoVideoOption()
    {
        var room = StartRoom();
        // The entry event is invoked by hand, so the player stays at the origin while the trigger
        // itself lies around x = -4 (room at -6, box centre at +2).
        EnterEntry(room);
        Assert.True(Screen.IsPanelShown());
        Assert.True(Game.IsBonusMenuOpen);
        Engine.Step();
        Assert.True(Screen.enterPreset!.ActiveSelf);

        PressEnter();
        Assert.Equal(0, Player.BonusRoomFreeUses);
        Assert.Contains("\"BonusRoomFreeUses\":0", SavedText());
        Assert.True(Game.IsBonusInProgress);
        Assert.False(Game.IsBonusMenuOpen);
        Assert.True(room.IsOpen());
        // The visit lends the stack a capacity of 100 in place of the 10 that StartRoom gave the
        // player.
        Assert.Equal(100, PlayerStack.GetCapacity());
        FinishVisit();

        // No video ready: the no-video look, and a press changes nothing.
        Engine.StepSeconds(61);
        // The 61 seconds outlast the roomCooldown of 60 that StartRoom sets. EnterEntry is not
        // called again in this test, so the panel pressed below is the one that comes back after
        // the count-down.
        Engine.Step();
        Assert.True(Screen.noadvertPreset!.ActiveSelf);
        PressEnter();
        Assert.False(Game.IsBonusInProgress);

        Ads.Ready = true;
        // Nothing tells the screen that a video became ready; it takes this step to notice
        // Ads.Ready and change the button's look.
        Engine.Step();
        Assert.True(Screen.advertPreset!.ActiveSelf);
        PressEnter();
        Assert.Equal(["RV_BonusRoom"], Ads.Shown);
        // A video's success starts the visit only while Game.AdvertPlacement equals the room's
        // advertName. The same call to Ads.Succeed is therefore made twice, first under a foreign
        // placement and then under the room's own.
        Game.AdvertPlacement = "RV_Other";
        Ads.Succeed();
        Assert.False(Game.IsBonusInProgress);
        Game.AdvertPlacement = "RV_BonusRoom";
        Ads.Succeed();
        Assert.True(Game.IsBonusInProgress);
        FinishVisit();

        // With IsNoRvsEnabled the free look returns although no video is ready, and a press starts
        // the visit at once. Ads.Shown must still hold just the one video of the second visit.
        Player.IsNoRvsEnabled = true;
        Ads.Ready = false;
        Engine.StepSeconds(61);
        Engine.Step();
        Assert.True(Screen.enterPreset.ActiveSelf);
        PressEnter();
        Assert.True(Game.IsBonusInProgress);
        Assert.Single(Ads.Shown);
    }

    [Fact]
    public void TenItemsAreExchangedTheFirstAfterPointEightSecondsThenOneEveryFifthOfASecond()
    {
        var room = StartRoom(items: 4);
        // The room's items begin in the waiting list. Bringing them back first means that the four
        // waiting items counted at the end got there by being taken in this visit.
        RegenerateAll();
        // Cash is worth 5 + 2 = 7 and a jewel 5 + 3 = 8, so a mix-up of the two rewards would
        // change the total.
        var cash = MakeRecord(ItemType.Cash, depositReward: 5, collectReward: 2);
        EnterEntry(room);
        PressEnter();
        foreach (var item in room.GetItemsList())
            Bonus.TakeBonusItem(item);
        for (var i = 0; i < 6; i++)
            Put(PlayerStack, cash);
        Assert.Equal(10, PlayerStack.Count);
        // Read after the stack is filled, so the later difference holds only what the exchange
        // paid.
        var money = Items.GetItemAmount(ItemType.Salary);

        var exchanged = new List<float>();
        var last = PlayerStack.Count;
        // No step has run since the press, so the current time is the start of the visit and
        // bonusTime later is the moment the exchange is measured from.
        var bonusEnd = Time.TimeSinceStart + Bonus.bonusTime;
        StepUntil(() =>
        {
            // A step that took two items would be noted once. Ten notes for ten items therefore
            // also prove that they leave one by one.
            if (PlayerStack.Count < last)
                exchanged.Add(Time.TimeSinceStart);
            last = PlayerStack.Count;
            return !Game.IsBonusInProgress;
        }, 15, "the visit's end");

        Assert.Equal(10, exchanged.Count);
        // Time moves in whole frames, so the expected moments get a margin of a little more than
        // one frame.
        Assert.InRange(exchanged[0] - bonusEnd, 0.8f - 0.02f, 0.8f + 0.04f);
        for (var i = 1; i < exchanged.Count; i++)
            Assert.InRange(exchanged[i] - exchanged[i - 1], 0.2f - 0.02f, 0.2f + 0.02f);
        // Six cash and four jewels make 42 + 32 = 74, the same sum that the reward and the
        // analytics event must report.
        Assert.Equal(money + 6 * 7 + 4 * 8, Items.GetItemAmount(ItemType.Salary));
        Assert.Equal(6 * 7 + 4 * 8, Bonus.GetExchangeReward());
        Assert.Equal("74", (string)FakeAnalytics.Events.Single(e => e.Name == "bonusroom_completed").Parameters["reward"]);
        // The jewels wait to come back, switched off and taken; the room closed behind the pushed-out player.
        Assert.Equal(4, Bonus.GetWaitingItems().Count);
        Assert.All(room.GetItemsList(), item => Assert.False(item.GameObject.ActiveSelf));
        Assert.False(room.IsOpen());
        Assert.Equal(10, PlayerStack.GetCapacity());
        // Heights are set to zero on both sides, so only the place on the ground is compared: the
        // exit lies 3 east of the room, at x = -3.
        Assert.Equal(room.GetExitPoint().Position with { Y = 0 }, PlayerBody.Transform.Position with { Y = 0 });
        Assert.False(Game.IsInteracting);
        Assert.True(Screen.IsBubbleActive());
    }

    [Fact]
    public void AnEmptyStackEndsTheExchangeAtItsFirstStepWithRewardZero()
    {
        var room = StartRoom();
        EnterEntry(room);
        PressEnter();
        // The first exchange step is due 0.8 s after the bonus time. At 0.7 s the exchange is
        // still on, and at 0.85 s that step has found nothing to exchange and ended it.
        Engine.StepSeconds(Bonus.bonusTime + 0.7f);
        Assert.True(Bonus.IsExchanging());
        Engine.StepSeconds(0.15f);
        Assert.False(Bonus.IsExchanging());
        Assert.Equal("0", (string)FakeAnalytics.Events.Single(e => e.Name == "bonusroom_completed").Parameters["reward"]);
    }

    [Fact]
    public void TheCollectorTakesTheJewelsItTouchesOnlyDuringTheBonusTime()
    {
        var room = StartRoom(items: 1);
        RegenerateAll();
        var jewel = room.GetItemsList()[0];
        Engine.StepSeconds(0.5);
        var grab = PlayerBody.GetComponentInChildren<GrabComponent>()!;
        var taken = new List<IBonusItem>();
        GrabComponent.OnBonusItemTake += taken.Add;

        PlayerBody.Transform.Position = jewel.Transform.Position;
        Engine.Step();
        Engine.Step();
        Assert.Empty(taken);
        Assert.Equal(0, PlayerStack.Count);

        // The player leaves the jewel first, so that moving back onto it is a new touch, made this
        // time while the grab component is a bonus collector.
        PlayerBody.Transform.Position = Vector3.Zero;
        Engine.Step();
        EnterEntry(room);
        PressEnter();
        Assert.True(grab.IsBonusCollector());
        PlayerBody.Transform.Position = jewel.Transform.Position;
        Engine.Step();
        Engine.Step();
        Assert.Equal([jewel], taken);
        Assert.Equal(1, PlayerStack.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACapacityBoostRunningIntoTheRoomKeepsItsCapacityOrIsEndedWhenItRanOutInside(bool stillActive)
    {
        var room = StartRoom();
        var hidden = 0;
        var shown = 0;
        var settled = 0;
        BonusroomSystem.OnBonusCounterStart += () => hidden++;
        BonusroomSystem.OnBonusCounterEnd += () => shown++;
        BonusroomSystem.OnBonusExchangeEnded += () => settled++;
        PlayerBody.BoostCapacity(true);
        Game.ActiveBoosts.Add(EBoostType.UnlimitedCapacity);
        EnterEntry(room);
        PressEnter();
        Assert.Equal(100, PlayerStack.GetCapacity());
        // The boost consists of the raised capacity on the player and its kind in ActiveBoosts.
        // Removing only the kind makes it a boost that ran out inside the room with its capacity
        // not yet taken back.
        if (!stillActive)
            Game.ActiveBoosts.Remove(EBoostType.UnlimitedCapacity);

        StepUntil(() => !Game.IsBonusInProgress, 15, "the visit's end");

        // The counter is hidden once in both cases but shown again only if the boost is over,
        // because a running capacity boost keeps it off.
        Assert.Equal((1, stillActive ? 0 : 1, 1), (hidden, shown, settled));
        Assert.Equal(stillActive ? 100 : 10, PlayerStack.GetCapacity());
        Assert.Equal(stillActive, PlayerBody.IsCapacityBoosted());
        Assert.Equal(stillActive, !Bootstrap.GetSystem<StackSystem>().isCounterEnabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACapacityBoostEndingWhileThePlayerIsPushedOutGivesThePlayerItsOwnCapacityBack(bool startedBeforeTheRoom)
    {
        var room = StartRoom();
        var boost = new UnlimitedCapacityBoost();
        var definition = new ScriptableBoost { Type = EBoostType.UnlimitedCapacity };
        if (startedBeforeTheRoom)
            Begin(boost, definition);
        EnterEntry(room);
        PressEnter();
        if (!startedBeforeTheRoom)
            Begin(boost, definition);
        // Stopping here places the end of the boost between the exchange and the end of the visit,
        // when the room has yet to give the player its capacity back.
        FinishExchange();

        // The boost runs out during the push out, as the boosts system ends it.
        Game.ActiveBoosts.Remove(EBoostType.UnlimitedCapacity);
        boost.Complete();
        FinishVisit();

        Assert.Equal(10, PlayerStack.GetCapacity());
        Assert.False(PlayerBody.IsCapacityBoosted());
        Assert.True(Bootstrap.GetSystem<StackSystem>().isCounterEnabled);
    }

    [Fact]
    public void ACapacityBoostStartedWhileThePlayerIsPushedOutTakesHoldWhenThePushOutEnds()
    {
        var room = StartRoom();
        EnterEntry(room);
        PressEnter();
        FinishExchange();

        Begin(new UnlimitedCapacityBoost(), new ScriptableBoost { Type = EBoostType.UnlimitedCapacity });
        FinishVisit();

        // The end of the visit must not put the player's own 10 over a boost that began during the
        // push out.
        Assert.Equal(PlayerComponent.BoostedCapacity, PlayerStack.GetCapacity());
        Assert.True(PlayerBody.IsCapacityBoosted());
        Assert.False(Bootstrap.GetSystem<StackSystem>().isCounterEnabled);
    }

    [Fact]
    public void EnteringDuringTheCountDownShowsNoPanelUntilItEndsWithThePlayerStillInside()
    {
        var room = StartRoom();
        var pointers = new List<string>();
        // Subscribed after StartRoom, so a pointer raised during the start is not counted.
        BonusroomSystem.OnBonusroomPointer += (id, _, _) => pointers.Add(id);
        EnterEntry(room);
        PressEnter();
        FinishVisit();
        ExitEntry(room);
        Engine.StepSeconds(0.5);

        EnterEntry(room);
        Assert.False(Screen.IsPanelShown());
        Assert.False(Game.IsBonusMenuOpen);
        Engine.StepSeconds(30);
        // The half second before and these 30 leave 29.5 of the 60 seconds, and the bubble drops
        // the fraction. The next 31 bring the total to 61.5, past the end.
        Assert.Equal("00:29", Screen.GetBubbleText());
        Engine.StepSeconds(31);
        Assert.True(Screen.IsPanelShown());
        Assert.True(Game.IsBonusMenuOpen);
        Assert.Equal([BonusroomSystem.PointerId], pointers);
    }

    /// <summary>
    /// The expected index is the whole part of roll times (waiting - 1). With three waiting, 0.49
    /// gives 0.98 and so 0, while 0.999 gives 1.998 and so 1; index 2 is not drawn. With two or one
    /// waiting the result is 0.
    /// </summary>
    [Theory]
    [InlineData(3, 0f, 0)]
    [InlineData(3, 0.49f, 0)]
    [InlineData(3, 0.5f, 1)]
    [InlineData(3, 0.999f, 1)]
    [InlineData(2, 0.9f, 0)]
    [InlineData(1, 0.9f, 0)]
    public void TheLastWaitingItemComesBackOnlyOnceTheListHasShrunkToIt(int waiting, float roll, int index) =>
        Assert.Equal(index, BonusroomRules.RegenerationIndex(waiting, roll));

    [Fact]
    public void ItemsComeBackOneAtATimeFasterDuringTheBonusTimeAndABankLoadBindsTheNewRoom()
    {
        var room = StartRoom(items: 3);
        Bonus.passiveCooldown = 2f;
        Bonus.activeCooldown = 0.5f;
        // The first of the three items returns at once, and the next has to wait for the passive
        // cooldown of 2 s, which 1.9 s do not reach.
        Engine.Step();
        Assert.Equal(2, Bonus.GetWaitingItems().Count);
        Engine.StepSeconds(1.9);
        Assert.Equal(2, Bonus.GetWaitingItems().Count);
        EnterEntry(room);
        PressEnter();
        Engine.StepSeconds(0.3);
        Assert.Single(Bonus.GetWaitingItems());
        // The last item returns within these 0.6 s only because the active cooldown of 0.5 s
        // applies; the passive 2 s would keep it waiting.
        Engine.StepSeconds(0.6);
        Assert.Empty(Bonus.GetWaitingItems());

        room.GameObject.SetActive(false);
        var next = MakeRoom(new Vector3(6, 0, 0), items: 2);
        Game.BonusRoom = null;
        Bonus.UpdateCurrentRoom();
        Assert.Same(next, Game.BonusRoom);
        // The waiting list was empty before the change of rooms, so these two are the new room's
        // items.
        Assert.Equal(2, Bonus.GetWaitingItems().Count);
    }

    /// <summary>
    /// The kind has to be in ActiveBoosts as well as begun, since the room looks there to tell a
    /// running boost from an expired one.
    /// </summary>
    private void Begin(BoostBase boost, ScriptableBoost definition)
    {
        Game.ActiveBoosts.Add(definition.Type);
        boost.Begin(Game, Player, definition);
    }

    // Steps to the end of the exchange: the player is then being pushed out, the visit still in progress.
    private void FinishExchange()
    {
        // The handler is attached here, so call this before the exchange ends; an end that has
        // already been raised would be missed and the wait would run to its limit.
        var exchanged = false;
        BonusroomSystem.OnBonusExchangeEnded += () => exchanged = true;
        StepUntil(() => exchanged, 15, "the exchange's end");
        Assert.True(Game.IsBonusInProgress);
    }

    /// <summary>
    /// The condition also holds when no visit ever began, so this does not prove that the press
    /// before it worked.
    /// </summary>
    private void FinishVisit() => StepUntil(() => !Game.IsBonusInProgress, 15, "the visit's end");
}
