/*
 * Drives the bank system through loading, stage opening and prestige on a floor with two banks
 * built in code. Each test calls Start, optionally editing the saved player record first, then
 * acts through the systems or by standing on a bank's unlock point, and checks the record, the
 * active roots and the log. Timed steps matter: prestige plays out over simulated seconds, so
 * checks between them see it half done. The fields for the banks and the player's stack are filled
 * only while Start runs.
 */
using Brannoc;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Banks;

public sealed class BankSystemTests : BankFloorTest
{
    private TestBank bank1 = null!;
    private TestBank bank2 = null!;
    private StackComponent playerStack = null!;

    private BankSystem Banks => Bootstrap.GetSystem<BankSystem>();

    /// <summary>
    /// Must be set before Start, which then only prepares the container and leaves Core.Initialize
    /// to the test.
    /// </summary>
    private bool servicesStartLate;

    private void Start(Action<PlayerData>? record = null)
    {
        if (servicesStartLate)
            TestServices.Prepare(typeof(FakeAnalytics), typeof(FakeRemoteConfig));
        else
            FakeRemoteConfig.Start();
        // The scene is handed over as a callback, so it has to be assigned before StartBank. The
        // hook runs last within it, when both banks exist and a test can hang objects on their
        // parts.
        SceneObjects = () =>
        {
            bank1 = TestBank.Build("Bank 1", 100, 200);
            bank2 = TestBank.Build("Bank 2", 300, 0);
            TestBank.List(bank1, bank2);
            var player = new GameObject("Player");
            player.AddComponent<MoveComponent>();
            player.AddComponent<ReactionComponent>();
            player.AddComponent<PlayerComponent>();
            playerStack = player.AddComponent<StackComponent>();
            SceneObjectsHook?.Invoke();
        };
        StartBank(record, typeof(UpgradeSystem), typeof(ProgressionSystem), typeof(LoadingUpgradesSystem), typeof(StorageSystem),
            typeof(LoadingStoragesSystem), typeof(LoadingPlayerSystem), typeof(CameraSystem), typeof(LoadingUnlockSystem), typeof(UnlockSystem),
            typeof(BankSystem), typeof(LoadingBankSystem), typeof(TutorialSystem));
    }

    [Fact]
    public void AFreshRecordStartsInBank1AtStage0()
    {
        Start();

        Assert.Equal(1, Player.CurrentBank);
        Assert.Equal(0, Player.CurrentBankStage);
        Assert.True(bank1.Root.ActiveSelf);
        Assert.False(bank2.Root.ActiveSelf);
        Assert.Same(bank1.Bank, Game.BankComponent);
        Assert.Contains("Loading bank Bank 1!", Log.Messages());
        Assert.Equal(1, FakeRemoteConfig.Instance.FetchRequests);
        Assert.Contains("\"CurrentBank\":1", SavedText(), StringComparison.Ordinal);
    }

    [Fact]
    public void ABankLoadedAfterTheServicesStartedLateStillAsksForAFetch()
    {
        // The first bank loads before the container has started: there is nobody to ask yet.
        servicesStartLate = true;
        Start();
        // Starts the services only now, so the single request counted below can come only from the
        // second load.
        Tavrin.Core.Initialize();

        Banks.LoadBank(2);

        Assert.Equal(1, FakeRemoteConfig.Instance.FetchRequests);
    }

    /// <summary>Guards the start of a record whose bank number the list no longer holds.</summary>
    [Fact]
    public void ASavedBankBeyondTheListLoadsTheLastBankAndStoresItsNumber()
    {
        // TestBank.List puts bank 1 at entries 0 and 1 and bank 2 at entry 2, so the last valid
        // number is 2, and 7 has to come down to it.
        Start(record => record.CurrentBank = 7);

        Assert.Empty(Errors);
        Assert.Equal(2, Player.CurrentBank);
        Assert.True(bank2.Root.ActiveSelf);
        Assert.False(bank1.Root.ActiveSelf);
        Assert.Contains("\"CurrentBank\":2", SavedText(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheSavedStageOpensItsPartsAndRestoresTheirUpgrades()
    {
        SceneObjectsHook = () =>
        {
            var upgrade = new GameObject("Cash II").AddComponent<UpgradeComponent>();
            // The id is the index into the saved UpgradeData: entry 3 of [0, 0, 0, 6] gives level
            // 6, not the starting level 1.
            upgrade.uniqueID = 3;
            upgrade.startingLevel = 1;
            upgrade.Transform.SetParent(bank1.Parts[1].Transform, false);
        };
        Start(record =>
        {
            record.CurrentBankStage = 1;
            // Stage 1 of bank 1 costs 200, so with 40 already paid the label must show 200 - 40 =
            // 160.
            record.CurrentPrestigeMoney = 40;
            record.UpgradeData = [0, 0, 0, 6];
        });

        Assert.True(bank1.Parts[0].ActiveSelf);
        Assert.True(bank1.Parts[1].ActiveSelf);
        Assert.False(bank1.Locks[0].ActiveSelf);
        Assert.True(bank1.Locks[1].ActiveSelf);
        Assert.Equal(6, bank1.Parts[1].GetComponentInChildren<UpgradeComponent>()!.GetLevel());
        Assert.Equal(200, Game.UnlockMoneyLimit);
        Assert.Equal("160", bank1.Unlock.currencyText!.Value);
    }

    [Fact]
    public void AStageThatOpensRestoresTheSavedAmountsOfItsSafes()
    {
        Start(data => data.StorageData = [0, 0, 0, 0, 6]);
        // Made after Start, so the initial load has not filled it. Its id 4 picks the 6 from
        // StorageData once stage 1 opens.
        var safe = MakeSafe(bank1.Parts[1].Transform, MakeRecord(), uniqueId: 4);
        Assert.Equal(0, safe.GetAmount());
        var unlocks = Bootstrap.GetSystem<UnlockSystem>();

        unlocks.debugStage = 1;
        unlocks.DebugStage();

        Assert.Equal(6, safe.GetAmount());
    }

    [Fact]
    public void PayingTheLastStageMovesThePlayerToTheNextBank()
    {
        Start(data =>
        {
            data.CurrentBankStage = 1;
            // One unit short of the 200 price, so standing on the point completes the last stage
            // at once and takes 1 of the 50, leaving 49.
            data.CurrentPrestigeMoney = 199;
        });
        var record = MakeRecord();
        var safe = MakeSafe(bank1.Parts[0].Transform, record, uniqueId: 4);
        safe.SetAmount(7);
        for (var i = 0; i < 3; i++)
            playerStack.AddToStack(Items.CreateItem(record, playerStack.Transform), false);
        var levels = new List<int>();
        BankSystem.OnBankPrestigeLevel += levels.Add;
        var savedBeforeLoad = -1;
        // Takes a snapshot of the safe's saved entry while the event is raised, with -1 standing
        // for a record too short to hold index 4.
        BankSystem.OnBankPrePrestige += () => savedBeforeLoad = Player.StorageData.Count > 4 ? Player.StorageData[4] : -1;
        SetMoney(50);
        Stand(bank1);

        // Half a second in, interaction is locked but the bank is unchanged. One more second loads
        // bank 2, and a further one releases the lock.
        Seconds(0.5f);
        Assert.True(Game.IsInteracting);
        Assert.Equal(1, Player.CurrentBank);
        Seconds(1f);

        Assert.Equal(2, Player.CurrentBank);
        Assert.Equal(0, Player.CurrentBankStage);
        Assert.Equal(0, Player.CurrentPrestigeMoney);
        Assert.Equal([3], levels);
        // The analytics level is the string "4", while handlers of the level event receive the
        // number 3.
        Assert.Contains(FakeAnalytics.Events, e => e.Name == "bank_upgrade" && (string)e.Parameters["level"] == "4");
        Assert.Equal(7, Player.StorageData[4]);
        // The snapshot must differ from 7: the pre-prestige event comes before the safe's amount
        // reaches the record, though the amount is there once bank 2 is loaded.
        Assert.NotEqual(7, savedBeforeLoad);
        Assert.Equal(0, playerStack.Count);
        Assert.DoesNotContain(record, Game.AllowedItems);
        Assert.True(bank2.Root.ActiveSelf);
        Assert.False(bank1.Root.ActiveSelf);
        Assert.Equal(300, Game.UnlockMoneyLimit);
        Seconds(1f);
        Assert.False(Game.IsInteracting);
        Assert.Equal(49, Money);
    }

    [Fact]
    public void PrestigeLooksAtTheBanksCrowdWaypointAndTheNextBanksWaypointTakesItsName()
    {
        GameObject first = null!, second = null!;
        SceneObjectsHook = () => (first, second) = (Waypoint(bank1), Waypoint(bank2));
        Start(data =>
        {
            data.CurrentBankStage = 1;
            data.CurrentPrestigeMoney = 199;
        });
        var cameras = Bootstrap.GetSystem<CameraSystem>();
        cameras.targetingCamera = new GameObject("Targeting Camera").AddComponent<VirtualCamera>();
        // One frame lets the hint in the active bank register its object under its title before
        // the lookup.
        Engine.Step();
        // The hidden bank's marker has not been active yet.
        Assert.Same(first, Game.GameObjects[BankSystem.PrestigeCameraTarget]);
        SetMoney(50);
        Stand(bank1);

        Seconds(0.5f);
        Assert.Same(first.Transform, cameras.targetingCamera.Follow);
        Assert.Equal((CameraSystem.FocusPriority, 14f), (cameras.targetingCamera.Priority, cameras.targetingCamera.OrthographicSize));
        Seconds(1f);

        Assert.Same(second, Game.GameObjects[BankSystem.PrestigeCameraTarget]);
        Seconds(1f);
        Assert.Equal(0, cameras.targetingCamera.Priority);
    }

    private static GameObject Waypoint(TestBank bank)
    {
        // Both banks use the same title, so the registry entry tells which bank's marker currently
        // holds the name.
        var marker = new GameObject(BankSystem.PrestigeCameraTarget);
        marker.Transform.SetParent(bank.Root.Transform, false);
        marker.AddComponent<GameHint>().title = BankSystem.PrestigeCameraTarget;
        return marker;
    }

    [Fact]
    public void PayingTheLastStageOfTheLastBankStartsNoPrestige()
    {
        Start(data => data.CurrentBank = 2);
        // Dropping the second stage makes the 300 stage the last one. The label is refreshed
        // because the stage list changed after loading.
        bank2.Bank.bankStages.RemoveAt(1);
        Bootstrap.GetSystem<UnlockSystem>().UpdateUnlockLabel();
        var prestiges = 0;
        BankSystem.OnBankPrePrestige += () => prestiges++;
        SetMoney(1000);
        Stand(bank2);

        // Well beyond the 2.5 seconds a prestige takes elsewhere in these tests, so one that
        // started would show. The paid 300 also stays in the record, where a prestige would reset
        // it to 0.
        Seconds(6f);

        Assert.False(Banks.IsNextBankAvailable());
        Assert.Equal(0, prestiges);
        Assert.Equal(2, Player.CurrentBank);
        Assert.Equal(300, Player.CurrentPrestigeMoney);
    }

    [Fact]
    public void LoadingABankClearsTheFloorOfClientsAndForgetsTheBonusRoom()
    {
        Start();
        var client = new GameObject("Client");
        client.AddComponent<MoveComponent>();
        client.AddComponent<StackComponent>();
        client.AddComponent<ClientComponent>();
        Game.BonusRoom = bank1.Root.AddComponent<BonusroomComponent>();
        Engine.Step();

        Banks.LoadBank(2);
        // The client is checked after another frame, which gives its destruction time to finish.
        // The check uses the engine object's conversion to bool, since the C# reference itself is
        // still not null.
        Engine.Step();

        Assert.False(client);
        Assert.Null(Game.BonusRoom);
        Assert.True(bank2.Root.ActiveSelf);
        Assert.False(bank1.Root.ActiveSelf);
    }

    private Action? SceneObjectsHook { get; set; }

    private ScriptableItem MakeRecord()
    {
        var template = new GameObject("Cash Item");
        template.SetActive(false);
        template.AddComponent<ItemComponent>().itemType = ItemType.Cash;
        var record = new ScriptableItem { Name = "Cash", ItemType = ItemType.Cash, DepositReward = 5, Models = [template] };
        // Template and record point at each other: items are made from the record's models, and
        // the item component leads back to its record.
        template.GetComponent<ItemComponent>()!.scriptableItem = record;
        return record;
    }

    private static StorageComponent MakeSafe(Transform part, ScriptableItem record, int uniqueId)
    {
        var root = new GameObject("Safe");
        // Kept inactive until the ids, item and upgrade are assigned, so the storage does not wake
        // half configured. The upgrade is initialized only after activation.
        root.SetActive(false);
        root.Transform.SetParent(part, false);
        var upgrade = root.AddComponent<UpgradeComponent>();
        upgrade.startingLevel = 1;
        upgrade.startingValue = 20;
        upgrade.uniqueID = 15;
        var body = new GameObject("Storage");
        body.Transform.SetParent(root.Transform, false);
        new GameObject("Drop Transform").Transform.SetParent(body.Transform, false);
        var storage = body.AddComponent<StorageComponent>();
        storage.itemData = record;
        storage.uniqueID = uniqueId;
        storage.upgradeComponent = upgrade;
        root.SetActive(true);
        upgrade.InitializeUpgrades();
        return storage;
    }

    /// <summary>
    /// Calls the non-public trigger handler by reflection with a null collider, so no physics
    /// contact is needed. Renaming the handler breaks this at run time, not at compile time,
    /// because GetMethod would return null.
    /// </summary>
    private static void Stand(TestBank bank) => typeof(UnlockComponent)
        .GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
        .Invoke(bank.Unlock, [null]);
}
