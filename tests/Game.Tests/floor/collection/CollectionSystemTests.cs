/*
 * Checks a whole collection: the player claims the stored items' value, collectors walk to the
 * drop zones and empty the safes, the reward is paid as salary and a cooldown begins. Most tests
 * build the floor with StartCollection and helpers for zones, safes and collector points, then
 * claim through the panel's button or RequestCollectors. They step the engine for game time and
 * use Calendar.Advance for the wall clock, because the cooldown's end is saved as a date. Saved
 * data and fake services have to be in place before StartCollection.
 */
using System.Globalization;
using System.Numerics;
using Brannoc;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Collection;

public sealed class CollectionSystemTests : CollectionFloorTest
{
    /// <summary>
    /// Expected end dates are worked out from this value in local time, the form in which the saved
    /// text is compared.
    /// </summary>
    private static readonly DateTime LocalStart = StartDate.UtcDateTime.ToLocalTime();

    [Fact]
    public void CollectorsWalkToTheirZonesAndTheFinishPays130OnceInItsOrder()
    {
        TestServices.Start(typeof(FakeAnalytics));
        StartCollection();
        UseCollectorTemplate();
        var zone = MakeCollectionZone(new Vector3(0, 0, -8));
        MakeCollectorPoints(new Vector3(12, 0, 0), new Vector3(-15, 0, 0));
        var cash = MakeStorage(MakeRecord(ItemType.Cash, collectReward: 5), uniqueId: 0, startingCapacity: 20);
        var gold = MakeStorage(MakeRecord(ItemType.Gold, collectReward: 20), uniqueId: 1, startingCapacity: 20);
        // The reward is the amount times the item's collectReward, summed over the safes: 10 * 5 +
        // 4 * 20 = 130.
        cash.InitializeStorage(10, 0);
        gold.InitializeStorage(4, 0);
        MakeZoneAt(new Vector3(4, 0, 5), cash);
        MakeZoneAt(new Vector3(4, 0, -5), gold);
        Collection.OnZoneEnter(zone);
        Assert.Equal("130$", Panel.GetRewardText());
        Assert.True(Panel.claimButton!.Press());
        var claimedAt = Time.TimeSinceStart;
        var events = new List<string>();
        var finishedAt = new List<float>();
        // Stepping the engine does not move the calendar, so the saved end is 60 s after the start
        // date even though the collectors need some seconds of game time to finish.
        var expectedEnd = PackedDateTime.ToText(LocalStart.AddSeconds(60));
        // Each entry captures the state at the moment of its event, so the list checks the order
        // as well as the values: the safes are empty when the money arrives, the reward drops to 0
        // before the cooldown starts, and the end is saved before the finish is announced.
        ItemsSystem.OnMoneyAdded += money => events.Add($"money {money} safes {cash.GetAmount()}+{gold.GetAmount()} collecting {Game.IsCollectionInProgress}");
        CollectionSystem.OnRewardUpdated += reward => events.Add($"reward {reward} cooldown {Panel.IsOnCooldown()}");
        CollectionSystem.OnCollectorsFinished += () =>
        {
            events.Add($"finished, end saved {Player.NextCollectionTime == expectedEnd}");
            finishedAt.Add(Time.TimeSinceStart);
        };

        Assert.True(Collection.IsInProgress());
        Assert.Equal(2, Collection.GetCollectors().Count);
        Assert.Equal(CollectButtons.Waiting, Panel.GetActiveButton());
        Assert.Contains(FakeAnalytics.Events, e => e.Name == "collectors_request" && (string)e.Parameters["reward"] == "130");

        Engine.StepSeconds(20);

        Assert.Equal(["money 130 safes 0+0 collecting True", "reward 0 cooldown False", "finished, end saved True"], events);
        var finished = Assert.Single(finishedAt);
        // Ending at least a second before TimeLimit shows that the arrival of the collectors
        // closed the collection, not the limit.
        Assert.InRange(finished - claimedAt, 1f, CollectionSystem.TimeLimit - 1f);
        Assert.Equal(130, Items.GetItemAmount(ItemType.Salary));
        Assert.Equal(0, cash.GetAmount() + gold.GetAmount());
        Assert.False(Game.IsCollectionInProgress);
        Assert.True(Panel.IsOnCooldown());
        Assert.Empty(CollectorComponent.Hashset);
        // The safes have ids 0 and 1, which are their places in the saved array, so both leading
        // zeros must have reached the save itself.
        Assert.Contains("\"StorageData\":[0,0", SavedText(), StringComparison.Ordinal);
    }

    [Fact]
    public void EveryCollectorTakesOneItemPerFifthOfASecondFromItsOwnZonesMainSafe()
    {
        StartCollection();
        UseCollectorTemplate();
        MakeCollectionZone(new Vector3(0, 0, -8));
        MakeCollectorPoints(new Vector3(12, 0, 0));
        var cash = MakeStorage(MakeRecord(ItemType.Cash), uniqueId: 0, startingCapacity: 60);
        var gold = MakeStorage(MakeRecord(ItemType.Gold), uniqueId: 1, startingCapacity: 60);
        cash.InitializeStorage(50, 0);
        gold.InitializeStorage(50, 0);
        // The cash zone lies on the gold collector's way; it walks through without stopping.
        MakeZoneAt(new Vector3(8, 0, 0), cash);
        MakeZoneAt(new Vector3(0, 0, 0), gold);

        Collection.RequestCollectors();
        // All is also true for an empty set, so this wait relies on RequestCollectors having added
        // the collectors before it returns.
        StepUntil(() => CollectorComponent.Hashset.All(c => c.GetStorage() is not null), 10, "both collectors at their zones");
        // Building the dictionary throws if two collectors serve the same kind of item, so it also
        // checks that they split up between the zones.
        var collectors = CollectorComponent.Hashset.ToDictionary(c => c.GetStorage()!.GetItemType());
        var taken = cash.GetAmount();
        Engine.StepSeconds(1.0);
        var perSecond = taken - cash.GetAmount();

        Assert.Same(cash, collectors[ItemType.Cash].GetStorage());
        Assert.Same(gold, collectors[ItemType.Gold].GetStorage());
        // One item every 0.2 s makes five in a second; one more or less is allowed, as the
        // measured second need not start on a pickup.
        Assert.InRange(perSecond, 4, 6);
        foreach (var collector in collectors.Values)
            Assert.InRange(collector.GetStack()!.GetCapacity(), CollectorComponent.MinCapacity, CollectorComponent.MaxCapacity);
    }

    [Fact]
    public void ACollectorWhoseStackFillsFinishesAndItsSafeKeepsTheRestUntilTheFinish()
    {
        StartCollection();
        UseCollectorTemplate();
        MakeCollectionZone(new Vector3(0, 0, -8));
        MakeCollectorPoints(new Vector3(6, 0, 0));
        var cash = MakeStorage(MakeRecord(ItemType.Cash, collectReward: 1), uniqueId: 0, startingCapacity: 60);
        var gold = MakeStorage(MakeRecord(ItemType.Gold, collectReward: 1), uniqueId: 1, startingCapacity: 60);
        cash.InitializeStorage(50, 0);
        gold.InitializeStorage(50, 0);
        // The gold zone lies much farther away, so the cash collector finishes first.
        MakeZoneAt(new Vector3(3, 0, 2), cash);
        MakeZoneAt(new Vector3(-12, 0, -3), gold);
        var done = new List<CollectorComponent>();
        CollectorComponent.OnStackFilled += done.Add;

        Collection.RequestCollectors();
        // Stops as soon as one collector reports itself done, while the other is still busy. That
        // makes it possible to look at a partly emptied safe.
        StepUntil(() => done.Count >= 1, 14, "a collector done");
        Assert.Single(done);
        var first = done[0];
        var safe = first.GetStorage()!;

        Assert.True(first.GetStack()!.IsFull());
        // The collector takes one item for each free place in its stack; the rest of the 50 waits
        // in the safe.
        Assert.Equal(50 - first.GetStack()!.GetCapacity(), safe.GetAmount());
        Assert.True(Collection.IsInProgress());
        StepUntil(() => !Collection.IsInProgress(), 14, "the collection finished");
        Assert.Equal(0, cash.GetAmount() + gold.GetAmount());
        // The payment covers both safes in full, 50 + 50 items at a reward of 1, and not just what
        // fitted into the stacks.
        Assert.Equal(100, Items.GetItemAmount(ItemType.Salary));
    }

    /// <summary>Guards the items taken by collectors being saved as gone before their reward was paid.</summary>
    [Fact]
    public void ASaveOfTheSafesDuringACollectionKeepsTheirAmountsUntilTheRewardIsPaid()
    {
        StartCollection();
        UseCollectorTemplate();
        MakeCollectionZone(new Vector3(0, 0, -8));
        MakeCollectorPoints(new Vector3(4, 0, 0));
        var cash = MakeStorage(MakeRecord(ItemType.Cash, collectReward: 1), uniqueId: 0, startingCapacity: 60);
        cash.InitializeStorage(50, 0);
        MakeZoneAt(new Vector3(0, 0, 0), cash);
        // Writes the 50 items to the saved data before the claim, so there is a known value for
        // the later save to keep.
        Bootstrap.GetSystem<StorageSystem>().SaveStorages();

        Collection.RequestCollectors();
        // Waits until at least six items have left the safe, so its live amount clearly differs
        // from the saved 50.
        StepUntil(() => cash.GetAmount() < 45, 10, "the collector taking items");
        // The player leaves a drop zone meanwhile: a stop now must lose neither the items nor their reward.
        DropzoneSystem.OnDropzoneSave.Invoke();
        Assert.Equal(50, Player.StorageData[0]);
        StepUntil(() => !Collection.IsInProgress(), 16, "the collection finished");

        // The saved amount and the salary are compared as a pair: once the collection is over the
        // items are gone from the save and their value of 50 has been paid.
        Assert.Equal((0, 50), (Player.StorageData[0], Items.GetItemAmount(ItemType.Salary)));
    }

    [Fact]
    public void TheTimeLimitEndsACollectionWhoseCollectorsNeverArriveAndTheySendAwayTakeNothing()
    {
        StartCollection();
        var template = UseCollectorTemplate();
        // Without a navigation agent on the template its copies cannot walk, so nobody reaches the
        // zone and the time limit has to end the collection.
        EngineObject.DestroyImmediate(template.GetComponent<NavigationAgent>());
        MakeCollectionZone(new Vector3(0, 0, -8));
        MakeCollectorPoints(new Vector3(12, 0, 0), new Vector3(-15, 0, 0));
        var cash = MakeStorage(MakeRecord(ItemType.Cash, collectReward: 5), startingCapacity: 20);
        cash.InitializeStorage(10, 0);
        var zone = MakeZoneAt(new Vector3(4, 0, 5), cash);
        var finished = 0;
        CollectionSystem.OnCollectorsFinished += () => finished++;

        Collection.RequestCollectors();
        // Two spawn points but one zone with a filled safe: the zones decide how many collectors
        // are sent.
        var collector = Assert.Single(CollectorComponent.Hashset);
        Engine.StepSeconds(CollectionSystem.TimeLimit - 0.1);
        Assert.True(Collection.IsInProgress());
        // The two steps stop 0.1 s before and 0.1 s after the limit, which pins down the moment of
        // the finish.
        Engine.StepSeconds(0.2);

        Assert.False(Collection.IsInProgress());
        Assert.Equal(1, finished);
        // The full 10 * 5 = 50 is paid and the safe emptied although no collector picked anything
        // up.
        Assert.Equal(50, Items.GetItemAmount(ItemType.Salary));
        Assert.Equal(0, cash.GetAmount());
        // Sent away, it reaches the zone late: the safe's new items stay.
        cash.SetAmount(3);
        // Calls the arrival by hand, since this collector cannot walk there. It is already done,
        // so it neither empties the safe again nor causes a second finish.
        collector.RegistedDropzone(zone);
        Engine.StepSeconds(1);
        Assert.Equal(3, cash.GetAmount());
        Assert.True(collector.isDone);
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// Two ways to have something to claim but nobody to send: a zone whose main safe is empty
    /// while its second one is filled, and a floor without a collection zone. The text serves as
    /// the failure message.
    /// </summary>
    public static TheoryData<string, bool> ClaimsWithoutCollectors => new()
    {
        { "reward only in a zone's second safe", true },
        { "no collection zone", false },
    };

    /// <summary>Guards the collection that never ended when no collector joined it.</summary>
    [Theory]
    [MemberData(nameof(ClaimsWithoutCollectors))]
    public void AClaimThatSendsNoCollectorFinishesAtOnce(string situation, bool withZone)
    {
        StartCollection();
        UseCollectorTemplate();
        if (withZone)
            MakeCollectionZone(new Vector3(0, 0, -8));
        MakeCollectorPoints(new Vector3(12, 0, 0));
        var cash = MakeStorage(MakeRecord(ItemType.Cash, collectReward: 5), uniqueId: 0);
        var gold = MakeStorage(MakeRecord(ItemType.Gold, collectReward: 20), uniqueId: 1);
        gold.InitializeStorage(withZone ? 4 : 0, 0);
        cash.InitializeStorage(withZone ? 0 : 10, 0);
        // The first safe passed is the zone's main one. In the first case it is the empty cash
        // safe, so no collector is sent for the gold behind it.
        MakeZoneAt(new Vector3(4, 0, 5), cash, gold);
        var finished = 0;
        CollectionSystem.OnCollectorsFinished += () => finished++;

        Collection.RequestCollectors();

        Assert.False(Collection.IsInProgress(), situation);
        Assert.Equal(1, finished);
        // The reward is still paid in full: 4 gold at 20 make 80 in the first case, 10 cash at 5
        // make 50 in the second.
        Assert.Equal(withZone ? 80 : 50, Items.GetItemAmount(ItemType.Salary));
        Assert.False(Game.IsCollectionInProgress);
        Assert.True(Panel.IsOnCooldown());
        // Steps beyond the time limit to show that no pending limit finishes the collection a
        // second time.
        Engine.StepSeconds(CollectionSystem.TimeLimit + 1);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void AClaimWithNothingStoredDoesNothing()
    {
        TestServices.Start(typeof(FakeAnalytics));
        StartCollection();
        UseCollectorTemplate();
        var zone = MakeCollectionZone(new Vector3(0, 0, -8));
        MakeCollectorPoints(new Vector3(12, 0, 0));
        var cash = MakeStorage(MakeRecord(ItemType.Cash, collectReward: 5));
        cash.InitializeStorage(0, 0);
        MakeZoneAt(new Vector3(4, 0, 5), cash);
        Collection.OnZoneEnter(zone);

        // The button takes the press, but with a reward of zero the claim must stop before it
        // sends collectors, starts a cooldown or reports a request.
        Assert.True(Panel.claimButton!.Press());
        Engine.Step();

        Assert.False(Collection.IsInProgress());
        Assert.Empty(CollectorComponent.Hashset);
        Assert.False(Panel.IsOnCooldown());
        Assert.DoesNotContain(FakeAnalytics.Events, e => e.Name == "collectors_request");
    }

    [Fact]
    public void DepositsStopDuringACollectionAndForASecondAfterIt()
    {
        StartCollection();
        MakeCollectionZone(new Vector3(0, 0, -8));
        var record = MakeRecord(ItemType.Cash, collectReward: 1);
        var cash = MakeStorage(record, startingCapacity: 20);
        cash.InitializeStorage(2, 0);
        // Waits out UpgradeDropDelay first, so that the storage's own delay cannot be what holds
        // back the deposit below.
        Engine.StepSeconds(StorageComponent.UpgradeDropDelay + 0.1);
        // No collector template: nobody to wait for, the claim finishes at once.
        Collection.RequestCollectors();
        var zone = MakeZoneAt(new Vector3(4, 0, 5), cash);
        var player = MakeCarrier("Player", isPlayer: true);
        Put(player, record);
        Enter(zone, player);

        Engine.StepSeconds(0.9);
        // The claim emptied the safe of its 2 items, and the pause of one second still blocks the
        // player's item. After 1.2 s in total it has gone in.
        Assert.Equal(0, cash.GetAmount());
        Engine.StepSeconds(0.3);
        Assert.Equal(1, cash.GetAmount());
    }

    /// <summary>
    /// Bank 1 and bank 2 take their own remote number, fractions included. Bank 3, a text that is
    /// not a number and a missing value all fall back to the zone's 75.
    /// </summary>
    public static TheoryData<int, string?, float> RemoteCooldowns => new()
    {
        { 1, "45", 45f },
        { 2, "90", 90f },
        { 2, "90.5", 90.5f },
        { 3, "90", 75f },
        { 1, "soon", 75f },
        { 1, null, 75f },
    };

    [Theory]
    [MemberData(nameof(RemoteCooldowns))]
    public void TheBanksRemoteCooldownReplacesTheZonesWhenItIsANumber(int bank, string? remoteValue, float expected)
    {
        var culture = CultureInfo.CurrentCulture;
        // German uses the point to group digits, so parsing 90.5 with the current culture would
        // give 905. The row with 90.5 therefore fails unless the value is read independently of
        // the culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            TestServices.Start(typeof(FakeRemoteConfig));
            // Bank 3 delivers its value under bank 2's key, so its row checks that this key is not
            // applied to another bank.
            var key = bank == 1 ? CollectionSystem.Bank1CooldownKey : CollectionSystem.Bank2CooldownKey;
            if (remoteValue is not null)
                Tavrin.Core.GetService<FakeRemoteConfig>()!.Deliver(new Dictionary<string, string> { [key] = remoteValue });
            StartCollection();
            Player.CurrentBank = bank;
            MakeCollectionZone(Vector3.Zero, cooldownTime: 75);

            Assert.Equal(expected, Collection.GetCooldown());
            // The message is expected in the fallback rows as well, and its number must use a
            // point despite the German culture.
            Assert.Contains("Fetched collection timer from firebase: " + expected.ToString(CultureInfo.InvariantCulture), Log.Messages(LogSeverity.Info));
        }
        finally
        {
            // Restores the culture even when an assertion throws, so it does not leak into code
            // that runs afterwards on this thread.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void RemoteValuesArrivingLaterChangeTheCooldownOfTheNextCollection()
    {
        TestServices.Start(typeof(FakeRemoteConfig));
        var remote = Tavrin.Core.GetService<FakeRemoteConfig>()!;
        StartCollection();
        Player.CurrentBank = 1;
        MakeCollectionZone(Vector3.Zero, cooldownTime: 75);

        // The values arrive when the system is already running with the zone's 75, so the cooldown
        // has to pick them up without a restart.
        remote.Deliver(new Dictionary<string, string> { [CollectionSystem.Bank1CooldownKey] = "30" });
        Engine.StepSeconds(1);

        Assert.Equal(30f, Collection.GetCooldown());
    }

    [Fact]
    public void ARestartDuringACooldownShowsWhatIsLeftOfIt()
    {
        var saved = new PlayerData { NextCollectionTime = PackedDateTime.ToText(LocalStart.AddSeconds(120)) };
        // The save must exist before StartCollection, since the cooldown is restored from it
        // during the start.
        SaveExtension.Save(saved, PlayerDataInstaller.SaveKey);
        Calendar.Advance(TimeSpan.FromSeconds(30));

        StartCollection();

        Assert.True(Panel.IsOnCooldown());
        // The saved end lay 120 s ahead and 30 s of calendar time have gone by, so 90 s of game
        // time must remain.
        Assert.Equal(90f, Panel.GetCooldownEnd() - Time.TimeSinceStart, 0.05f);
        Assert.Equal(CollectButtons.NoAdvert, Panel.GetActiveButton());
    }

    [Fact]
    public void AResumeFromTheBackgroundCatchesTheCooldownUpWithItsSavedEnd()
    {
        var saved = new PlayerData { NextCollectionTime = PackedDateTime.ToText(LocalStart.AddSeconds(120)) };
        SaveExtension.Save(saved, PlayerDataInstaller.SaveKey);
        StartCollection();
        var ended = 0;
        Panel.OnCooldownEnded += () => ended++;

        // In the background the calendar runs on while game time stands still.
        Engine.Pause(true);
        Calendar.Advance(TimeSpan.FromSeconds(100));
        Engine.Pause(false);
        // 120 s minus the 100 s spent in the background leaves 20 s, counted from the current game
        // time.
        Assert.Equal(20f, Panel.GetCooldownEnd() - Time.TimeSinceStart, 0.05f);

        Engine.Pause(true);
        // Another 60 s is more than the 20 s left, so the end passes while paused and has to be
        // noticed after the resume.
        Calendar.Advance(TimeSpan.FromSeconds(60));
        Engine.Pause(false);
        Engine.StepSeconds(0.1);
        Assert.False(Panel.IsOnCooldown());
        Assert.Equal(1, ended);
        // Runs past the point where the 20 s would have ended in game time; an end still scheduled
        // for then would raise the event again.
        Engine.StepSeconds(30);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void ACooldownThatEndedWhileTheGameWasClosedIsNotShown()
    {
        var saved = new PlayerData { NextCollectionTime = PackedDateTime.ToText(LocalStart.AddSeconds(20)) };
        SaveExtension.Save(saved, PlayerDataInstaller.SaveKey);
        // The calendar is now 10 s past the saved end, so nothing is left to show.
        Calendar.Advance(TimeSpan.FromSeconds(30));

        StartCollection();

        Assert.False(Panel.IsOnCooldown());
    }

    [Fact]
    public void WithVideoOffersRemovedOnePressSkipsTheCooldownWithoutAVideo()
    {
        StartCollection();
        Collection.OnZoneEnter(MakeCollectionZone(Vector3.Zero));
        Player.IsNoRvsEnabled = true;
        Panel.ActivateCooldown(60);
        // Gives the system a little over a second to refresh the button, which then offers the
        // skip without a video.
        Engine.StepSeconds(1.1);
        Assert.Equal(CollectButtons.NoRvSkip, Panel.GetActiveButton());
        var ended = 0;
        Panel.OnCooldownEnded += () => ended++;

        Assert.True(Panel.norvskipButton!.Press());
        // No placement was set, so the press did not go through the advert path.
        Assert.Null(Game.AdvertPlacement);
        Engine.Step();

        Assert.False(Panel.IsOnCooldown());
        Assert.Equal(CollectButtons.Claim, Panel.GetActiveButton());
        Assert.Equal(1, ended);
        // Skipping writes the current date as the new end. The calendar has not moved, so that is
        // the start date, and a restart would find no cooldown left.
        Assert.Equal(PackedDateTime.ToText(LocalStart), Player.NextCollectionTime);
        Assert.Contains(PackedDateTime.ToText(LocalStart), SavedText(), StringComparison.Ordinal);
        // The skipped cooldown would have ended within these 60 s; its old end must not be
        // announced as well.
        Engine.StepSeconds(60);
        Assert.Equal(1, ended);
    }

    [Theory]
    [InlineData("RV_Collection", false)]
    [InlineData("RV_StorageUpgrade", true)]
    public void AVideoSuccessSkipsTheCooldownOnlyWhileThePlacementIsTheSkips(string placementAtSuccess, bool stillCooling)
    {
        StartCollection();
        Collection.OnZoneEnter(MakeCollectionZone(Vector3.Zero));
        Panel.ActivateCooldown(60);
        Engine.StepSeconds(1.1);
        Assert.Equal(CollectButtons.NoAdvert, Panel.GetActiveButton());
        // The advert face depends on a video being ready, so the button changes from NoAdvert to
        // Advert once the system has looked again.
        Ads.Ready = true;
        Engine.StepSeconds(1);
        Assert.Equal(CollectButtons.Advert, Panel.GetActiveButton());

        Assert.True(Panel.advertButton!.Press());
        Assert.Equal(["RV_Collection"], Ads.Shown);
        // The placement is shared by the game's videos and may have changed by the time one
        // succeeds. The skip goes by its value at the moment of success, not at the press.
        Game.AdvertPlacement = placementAtSuccess;
        Ads.Succeed();
        Engine.Step();

        Assert.Equal(stillCooling, Panel.IsOnCooldown());
    }

    [Fact]
    public void APrestigeEndsTheCooldownAndReadsTheNewBanksZone()
    {
        StartCollection();
        var oldZone = MakeCollectionZone(Vector3.Zero, cooldownTime: 60);
        Panel.ActivateCooldown(60);
        // Removes the old zone at once rather than at the end of the frame, so the new one is the
        // only zone left when OnBankPrestige looks for it.
        EngineObject.DestroyImmediate(oldZone.GameObject);
        var newZone = MakeCollectionZone(new Vector3(5, 0, 5), cooldownTime: 90);
        Player.CurrentBank = 3;

        Collection.OnBankPrestige();
        Engine.Step();

        Assert.False(Panel.IsOnCooldown());
        Assert.Same(newZone, Collection.GetZone());
        // The 90 s come from the new zone; still having 60 here would mean that the old bank's
        // zone was kept.
        Assert.Equal(90f, Collection.GetCooldown());
    }

    [Fact]
    public void TheZoneOpensThePanelWithTheCurrentRewardExceptDuringARobbery()
    {
        StartCollection();
        var zone = MakeCollectionZone(Vector3.Zero);
        var cash = MakeStorage(MakeRecord(ItemType.Cash, collectReward: 3));
        cash.InitializeStorage(7, 0);

        // Entering during a robbery must leave both the panel and the menu flag untouched, and the
        // same call has to work once the robbery is over.
        Game.IsRobberyInProgress = true;
        Collection.OnZoneEnter(zone);
        Assert.False(Panel.IsPanelShown());
        Assert.False(Game.IsCollectionMenuOpen);

        Game.IsRobberyInProgress = false;
        Collection.OnZoneEnter(zone);
        Assert.True(Panel.IsPanelShown());
        Assert.True(Game.IsCollectionMenuOpen);
        // Seven items at a reward of 3 make 21.
        Assert.Equal("21$", Panel.GetRewardText());

        Collection.OnZoneExit(zone);
        // Leaves time for the slide-out; the panel's object is switched off at its end.
        Engine.StepSeconds(0.5);
        Assert.False(Panel.mainPanel!.GameObject.ActiveSelf);
        Assert.False(Game.IsCollectionMenuOpen);
    }

    [Fact]
    public void ThePanelClosedByAMinigameTakesItsFlagWithItThoughThePlayerStaysInTheZone()
    {
        StartCollection();
        var zone = MakeCollectionZone(Vector3.Zero);
        Collection.OnZoneEnter(zone);

        // There is no OnZoneExit here, so hiding the screen has to clear the menu flag itself.
        // Otherwise the game would go on believing that a menu is open.
        Collection.HideScreen();
        Engine.StepSeconds(0.5);

        Assert.False(Panel.mainPanel!.GameObject.ActiveSelf);
        Assert.False(Game.IsCollectionMenuOpen);
    }

    [Fact]
    public void TheEndOfTheCooldownPointsAtTheZone()
    {
        StartCollection();
        var zone = MakeCollectionZone(Vector3.Zero);
        Collection.pointerSprite = "bag";
        var pointers = new List<(string, Transform, string)>();
        CollectionSystem.OnCollectorsPointer += (id, target, sprite) => pointers.Add((id, target, sprite));

        Panel.ActivateCooldown(5);
        // Steps just past the 5 s cooldown. Its end must send exactly one pointer, aimed at the
        // zone's bubble point and carrying the sprite set above.
        Engine.StepSeconds(5.1);

        Assert.Equal([("collection", zone.GetBubblePoint(), "bag")], pointers);
    }
}
