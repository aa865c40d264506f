/*
 * Covers the offer that lets the player watch a video for a free level of a full safe.
 * StartWithSafe builds the floor, the safe and its drop zone, and the tests then move carriers in
 * and out of zones with Enter and Exit. The storage system keeps the safe of the player's zone as
 * its current storage, and the screen shows the offer for it. Ads stands in for the video service:
 * a test makes a video ready, presses the button and reports success itself.
 */
using Brannoc;
using Game.Tests.Floor.Support;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Floor.Storages;

public sealed class StorageOfferTests : FloorTest
{
    /// <summary>
    /// StartWithSafe gives this name to the storage system, and a video success grants a level only
    /// while the game data carries the same name.
    /// </summary>
    private const string Placement = "RV_StorageUpgrade";

    private StoragesScreenUI Offer => UIManager.GetUIScreen<StoragesScreenUI>();

    private StorageSystem Storages => Bootstrap.GetSystem<StorageSystem>();

    [Fact]
    public void EnteringAZoneWithRoomShowsNothingAndFillingItThereOpensTheOfferForItsSafe()
    {
        // One short of the capacity of 10, so the single item the player carries is enough to fill
        // the safe.
        var (record, storage, zone) = StartWithSafe("Cash I", amount: 9);
        var player = MakeCarrier("Player", isPlayer: true);
        Put(player, record);

        Enter(zone, player);
        Assert.False(Offer.IsPanelShown());
        // Gives the carried item time to pass into the safe. The offer then opens without a second
        // zone entry, because filling the safe triggers it.
        Engine.StepSeconds(0.3);

        Assert.Equal(10, storage.GetAmount());
        Assert.True(Offer.IsPanelShown());
        Assert.Equal("Upgrade Cash I", Offer.GetTitle());
        Assert.Equal("cash_big", Offer.miniIcon!.Sprite);
    }

    [Fact]
    public void LeavingClosesTheOfferAndAnotherZoneWithAFullSafeOpensItForThatSafe()
    {
        var (_, _, cashZone) = StartWithSafe("Cash I", amount: 10);
        var gold = MakeStorage(MakeRecord(ItemType.Gold), uniqueId: 1, eventName: "gold_1");
        gold.GetUpgrade()!.titleKey = "Gold Bars I";
        gold.InitializeStorage(10, 0);
        var goldZone = MakeZone(gold);
        // The gold safe was made after the wait inside StartWithSafe, so it needs its own second
        // before it counts as settled.
        Engine.StepSeconds(1.1);
        var player = MakeCarrier("Player", isPlayer: true);

        Enter(cashZone, player);
        Assert.True(Offer.IsPanelShown());
        // Leaving must clear the current storage as well as close the panel, or a later video
        // could still be credited to the safe left behind.
        Exit(cashZone, player);
        Assert.False(Offer.IsPanelShown());
        Assert.Null(Storages.GetCurrentStorage());
        Enter(goldZone, player);

        Assert.True(Offer.IsPanelShown());
        Assert.Equal("Upgrade Gold Bars I", Offer.GetTitle());
        Assert.Same(gold, Storages.GetCurrentStorage());
    }

    /// <summary>
    /// Each entry pairs a label, used as the failure message, with a change to the player or game
    /// data that must keep the offer shut on its own.
    /// </summary>
    public static TheoryData<string, Action<PlayerData, GameData>> Blockers => new()
    {
        { "video offers removed", (player, _) => player.IsNoRvsEnabled = true },
        { "robbery", (_, game) => game.IsRobberyInProgress = true },
        { "interaction", (_, game) => game.IsInteracting = true },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void TheOfferNeverOpensWhileSomethingBlocksIt(string blocker, Action<PlayerData, GameData> block)
    {
        var (record, _, zone) = StartWithSafe("Cash I", amount: 10);
        block(Player, Game);
        var player = MakeCarrier("Player", isPlayer: true);

        Enter(zone, player);
        // Asks for the offer directly as well, so the block is checked both on zone entry and on
        // an explicit attempt.
        Storages.AttemptToShow();

        Assert.False(Offer.IsPanelShown(), blocker);
    }

    /// <summary>Guards a worker's zone entry that turned the player's offer to the worker's safe.</summary>
    [Fact]
    public void AWorkerEnteringOrLeavingAZoneLeavesThePlayersOfferAlone()
    {
        var (_, cash, cashZone) = StartWithSafe("Cash I", amount: 10);
        var gold = MakeStorage(MakeRecord(ItemType.Gold), uniqueId: 1);
        var goldZone = MakeZone(gold);
        Engine.StepSeconds(1.1);
        var player = MakeCarrier("Player", isPlayer: true);
        var worker = MakeCarrier("Worker");

        Enter(cashZone, player);
        // The worker carrier enters a different zone while the player still stands in the first,
        // so a system that ignored who entered would switch its current storage to the gold safe.
        Enter(goldZone, worker);
        Exit(goldZone, worker);

        Assert.Same(cash, Storages.GetCurrentStorage());
        Assert.True(Offer.IsPanelShown());
    }

    /// <summary>Guards the free level that was lost at the next start because nothing saved it.</summary>
    [Theory]
    [InlineData(Placement, 2)]
    [InlineData("RV_Collection", 1)]
    public void AVideoSuccessGrantsOneSavedFreeLevelOnlyUnderTheOffersPlacement(string placementAtSuccess, int level)
    {
        var (_, storage, zone) = StartWithSafe("Cash I", amount: 10);
        Bootstrap.GetSystem<ProgressionSystem>().levelsRequired = 2;
        var player = MakeCarrier("Player", isPlayer: true);
        Enter(zone, player);
        Ads.Ready = true;
        // The step lets the screen notice that a video is ready; before that the button may still
        // wear its no-video face.
        Engine.Step();

        Assert.True(Offer.advertButton!.Press());
        Assert.Equal([Placement], Ads.Shown);
        // Overwrites the placement between the press and the success. The check therefore happens
        // when the video ends: a success under another placement leaves level 1, capacity 10 and
        // the offer open, while the right one gives 10 + 5 = 15 and closes it.
        Game.AdvertPlacement = placementAtSuccess;
        Ads.Succeed();

        Assert.Equal(level, storage.GetUpgrade()!.GetLevel());
        Assert.Equal(level == 2 ? 15 : 10, storage.GetCapacity());
        Assert.Equal(level == 1, Offer.IsPanelShown());
        if (level == 2)
        {
            // The level has to reach the player record and the saved text, not just the live
            // upgrade, to survive a restart.
            Assert.Equal(2, Player.UpgradeData[0]);
            Assert.Contains("\"UpgradeData\":[2", SavedText(), StringComparison.Ordinal);
            Assert.Equal(1, Game.ExtraItemReward);
        }
    }

    [Fact]
    public void AFullSafeWhoseUpgradeIsMaxedIsOfferedNoLevelAndAVideoGrantsNoneAboveTheMaximum()
    {
        var (record, storage, zone) = StartWithSafe("Cash I", amount: 9);
        // The upgrade stands at level 1, so this maximum leaves no level to offer.
        storage.GetUpgrade()!.maxLevel = 1;
        var player = MakeCarrier("Player", isPlayer: true);
        Put(player, record);

        Enter(zone, player);
        Engine.StepSeconds(0.3);
        Assert.Equal(10, storage.GetAmount());
        Assert.False(Offer.IsPanelShown());
        // Set by hand because no offer opened to set it. With the placement matching, only the
        // level limit is left to stop the grant.
        Game.AdvertPlacement = Placement;
        Ads.Succeed();

        Assert.Equal((1, 10), (storage.GetUpgrade()!.GetRealLevel(), storage.GetCapacity()));
    }

    [Fact]
    public void WithoutAVideoTheAdvertButtonShowsItsNoVideoFaceAndAsksForNothing()
    {
        var (_, _, zone) = StartWithSafe("Cash I", amount: 10);
        Enter(zone, MakeCarrier("Player", isPlayer: true));
        var clicks = 0;
        Offer.OnAdvertClicked += () => clicks++;

        // No video was made ready, and this step lets the screen switch the button to its no-video
        // face before the press.
        Engine.Step();
        Offer.advertButton!.Press();

        Assert.False(Offer.IsWorking());
        Assert.False(Offer.advertContent!.ActiveSelf);
        Assert.True(Offer.noadvertContent!.ActiveSelf);
        Assert.Equal(0, clicks);
        Assert.Null(Game.AdvertPlacement);
    }

    [Fact]
    public void TheRefuseButtonClosesTheOffer()
    {
        var (_, _, zone) = StartWithSafe("Cash I", amount: 10);
        Enter(zone, MakeCarrier("Player", isPlayer: true));

        Assert.True(Offer.refuseButton!.Press());
        // Leaves time for the closing to finish, since the test also expects the panel object
        // itself to be inactive.
        Engine.StepSeconds(0.5);

        Assert.False(Offer.IsPanelShown());
        Assert.False(Offer.mainPanel!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Builds the parts the offer needs under the screen's first child. Both faces hang under the
    /// advert button, and the screen switches between them according to whether a video is ready.
    /// </summary>
    protected override void SetUpStoragesScreen(StoragesScreenUI screen)
    {
        var root = screen.Transform.GetChild(0);
        var panel = UiParts.Element("Offer Panel", root);
        screen.mainPanel = panel;
        screen.titleText = UiParts.Element("Title", panel).GameObject.AddComponent<Text>();
        screen.miniIcon = UiParts.Element("Icon", panel).GameObject.AddComponent<Image>();
        screen.advertButton = UiParts.MakeButton("Advert", panel);
        screen.refuseButton = UiParts.MakeButton("Refuse", panel);
        screen.advertContent = UiParts.Element("Video Face", screen.advertButton.Transform).GameObject;
        screen.noadvertContent = UiParts.Element("No Video Face", screen.advertButton.Transform).GameObject;
        // The safe's title key fills the placeholder, so "Cash I" becomes "Upgrade Cash I".
        screen.localizationTitleKey = "Upgrade {0}";
    }

    protected override void ConfigureScene(TestScene scene, StateSpec gameplay) =>
        scene.Screen(EGamestate.UpgradesShared, typeof(UpgradesScreenUI));

    /// <summary>
    /// Returns a safe of capacity 10 and growth 5 that is past its deposit pause and ready for a
    /// zone entry. An amount of 10 makes the entry itself open the offer, while 9 leaves room for
    /// one item.
    /// </summary>
    private (ScriptableItem Record, StorageComponent Storage, DropzoneComponent Zone) StartWithSafe(string title, int amount)
    {
        StartFloor(typeof(UpgradeSystem), typeof(ProgressionSystem));
        // Opens the screen only; the offer panel inside it stays hidden until the storage system
        // shows it.
        Offer.Open();
        Storages.advertName = Placement;
        var record = MakeRecord(ItemType.Cash);
        record.BigIcon = "cash_big";
        var storage = MakeStorage(record, startingCapacity: 10, growth: 5);
        storage.GetUpgrade()!.titleKey = title;
        storage.InitializeStorage(amount, 0);
        var zone = MakeZone(storage);
        Engine.StepSeconds(1.1);
        return (record, storage, zone);
    }
}
