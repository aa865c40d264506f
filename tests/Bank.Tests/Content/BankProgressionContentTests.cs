/*
 * Checks the two banks' loaded content against the rules that play depends on: ids that do not
 * collide, rising prices, zones that can be reached and stand apart, and the move from the first
 * bank to the second. xUnit builds a new instance for each test case, so the constructor starts a
 * fresh session and Dispose ends it. Tests get a bank through Load, or through OpenEveryStage when
 * they need the parts of the later stages too, and read the game through the static Bootstrap.
 * Places, Box and Gap turn zones into named boxes and floor distances for the layout test.
 */
using System.Numerics;
using Bank.Tests.Support;
using Brannoc;
using Kestle;

namespace Bank.Tests.Content;

/// <summary>The two banks as the program loads them, with every stage opened: ids, titles, safes, zones and the unlock point.</summary>
public sealed class BankProgressionContentTests : IDisposable
{
    /// <summary>
    /// Compared as exact keys of Game.UpgradablesData for both banks, so renaming one of these
    /// upgrades in either bank fails the test.
    /// </summary>
    private static readonly string[] LookedUpTitles =
        ["Security", "Worker 1", "Cash I", "Cash II", "Gold Bars I", "Gold Bars II", "Securities I", "Securities II", "Loans Department", "Money Factory"];

    private readonly string saveFolder = Path.Combine(Path.GetTempPath(), "bank-stages-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log;
    private readonly GameSession session;

    /// <summary>
    /// The order matters: static state outlives the previous test and is reset first, and the log
    /// is captured before the session starts, so that errors logged while loading reach the tests'
    /// log assertions.
    /// </summary>
    public BankProgressionContentTests()
    {
        ProgramStatics.Reset();
        Debug.DefaultSink = null;
        log = Debug.Capture();
        TestSeed.Apply();
        session = GameSession.Start(new SimulatedClock(), saveFolder);
        // Tests read Game.BankComponent without stepping further, so the first bank must be in
        // place after these frames.
        session.Engine.StepFrames(3);
    }

    private GameData Game => Bootstrap.GetSystem<PlayerGameData>().GameData;

    private PlayerData Player => Bootstrap.GetSystem<PlayerGameData>().PlayerData;

    /// <summary>
    /// The session ends while the log and the statics are still there, and the folder goes last.
    /// Nothing here creates the folder, hence the check that it exists.
    /// </summary>
    public void Dispose()
    {
        session.Dispose();
        log.Dispose();
        ProgramStatics.Reset();
        if (Directory.Exists(saveFolder))
            Directory.Delete(saveFolder, recursive: true);
    }

    [Fact]
    public void TheFirstBankStartsAtStage0WithItsUnlockPointAskingForTheFirstPrice()
    {
        var bank = Game.BankComponent!;
        Assert.Equal("Bank", bank.Name);
        Assert.Equal(5, bank.GetAllStagesData().Count);
        Assert.Equal(bank.GetStageData(0)!.Price, Game.UnlockMoneyLimit);
        Assert.True(bank.GetUnlockComponent()!.GameObject.ActiveInHierarchy);
        Assert.False(bank.GetAllStagesData()[1].CurPart!.ActiveInHierarchy);
        Assert.Empty(log.Messages(LogSeverity.Error));
        Assert.Empty(log.Messages(LogSeverity.Exception));
    }

    /// <summary>
    /// Safe ids run from 0 to 6 in the first bank and from 7 to 13 in the second, so an id names
    /// one safe across both. Upgrade ids share the range 0 to 16 in both banks and need only differ
    /// within one.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 6)]
    [InlineData(2, 7, 13)]
    public void EveryStageOfABankOpensOnIdsApartWithTheLookedUpTitlesAZoneForEveryUpgradeAndADropZoneForEverySafe(int bankNumber, int firstStorage, int lastStorage)
    {
        var bank = OpenEveryStage(bankNumber);

        var upgrades = bank.GetComponentsInChildren<UpgradeComponent>();
        Assert.Equal(upgrades.Length, upgrades.Select(u => u.GetUniqueID()).Distinct().Count());
        Assert.All(upgrades, upgrade => Assert.InRange(upgrade.GetUniqueID(), 0, 16));
        Assert.All(LookedUpTitles, title => Assert.True(Game.UpgradablesData.ContainsKey(title), title));
        // Upgrades offered in a shop's tabs or on a hub's cards are bought there, so the next
        // assertion lets them do without an active zone of their own.
        var sold = bank.GetComponentsInChildren<ShopComponent>().SelectMany(shop => shop.GetData()).SelectMany(tab => tab.Upgrades)
            .Concat(bank.GetComponentsInChildren<HubComponent>().SelectMany(hub => hub.GetUpgrades())).ToHashSet();
        Assert.All(upgrades, upgrade => Assert.True(upgrade.GetZone() is { } zone && zone.GameObject.ActiveInHierarchy || sold.Contains(upgrade), upgrade.GetTitle()));
        var safes = bank.GetComponentsInChildren<StorageComponent>();
        Assert.Equal(safes.Length, safes.Select(s => s.GetUniqueID()).Distinct().Count());
        Assert.All(safes, safe => Assert.InRange(safe.GetUniqueID(), firstStorage, lastStorage));
        var zones = bank.GetComponentsInChildren<DropzoneComponent>();
        // A drop zone is asked for its storage by item type, and the answer must be this very
        // safe, not merely one that holds the same item.
        Assert.All(safes, safe => Assert.Contains(zones, zone => zone.GetStorage(safe.GetItemData()!.ItemType) == safe));
        Assert.Contains(safes, safe => safe.GetItemData()!.ItemType == ItemType.Gold);
        Assert.Contains(safes, safe => safe.GetItemData()!.ItemType == ItemType.Securities);
        Assert.Equal(bank.GetMaxStages(), Player.CurrentBankStage);
        Assert.Empty(log.Messages(LogSeverity.Exception));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EachStageOfABankCostsMoreThanTheOneBeforeAndOnlyTheLastBanksLastStageIsFree(int bankNumber)
    {
        var prices = Load(bankNumber).GetAllStagesData().Select(stage => stage.Price).ToList();
        // Read after Load, since whether a next bank exists depends on the bank that is current.
        var isLastBank = !Bootstrap.GetSystem<BankSystem>().IsNextBankAvailable();

        // The last bank's last stage has nothing after it: its point hides. Every other stage leads on and is paid.
        var payable = isLastBank ? prices.SkipLast(1).ToList() : prices;
        Assert.All(payable, price => Assert.True(price > 0, string.Join(", ", prices)));
        // Pairs each price with the one after it: 100, 200, 300 gives (100, 200) and (200, 300).
        // Equal neighbours fail too.
        Assert.True(payable.Zip(payable.Skip(1)).All(pair => pair.Second > pair.First), string.Join(", ", prices));
        if (isLastBank)
            Assert.Equal(0, prices[^1]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ThePlayerReachesEveryPlaceItMustStandInAndNeverStandsInTwoPanelZonesAtOnce(int bankNumber)
    {
        var bank = OpenEveryStage(bankNumber);
        var radius = Game.PlayerTransform!.GetComponent<CharacterController>()!.Radius;
        var entrance = Bootstrap.GetSystem<BankSystem>().GetInsidePoint();

        // Entering one of these opens its panel and leaving any closes it: a player in two at once loses the panel.
        var panelZones = Places<UpgradezoneComponent>(bank).Concat(Places<HubComponent>(bank)).Concat(Places<ShopComponent>(bank))
            .Concat(Places<CollectionComponent>(bank)).Concat(Places<UnlockComponent>(bank)).ToList();
        // Zones are told apart by name, so that none is measured against itself. The gap must be
        // at least the player's diameter: with a radius of 0.4, a box ending at X 2 and another
        // starting at X 3 are 1 apart and pass the required 0.8.
        foreach (var (name, box) in panelZones)
        {
            foreach (var (other, otherBox) in panelZones.Where(zone => zone.Name != name))
                Assert.True(Gap(box, otherBox) >= 2f * radius, $"{name} and {other} are {Gap(box, otherBox):0.00} apart");
        }
        var route = new List<Vector3>();
        foreach (var (name, box) in panelZones.Concat(Places<DropzoneComponent>(bank)))
        {
            // The returned status is not checked, because the way need not end at the zone's
            // centre: it is enough that its last corner comes within the player's radius of the
            // box. A corner inside the box gives a negative gap and passes.
            NavigationPaths.CalculatePath(entrance, box.Center with { Y = 0f }, route);
            Assert.True(route.Count > 0 && Gap(box, new Aabb(route[^1], route[^1])) <= radius, $"{name} cannot be reached: the way ends at {(route.Count > 0 ? route[^1] : entrance)}");
        }
        // Workers walk to a safe's drop point to deposit there.
        var dropZones = bank.GetComponentsInChildren<DropzoneComponent>();
        foreach (var safe in bank.GetComponentsInChildren<StorageComponent>())
        {
            var point = safe.GetDropzoneTransform().Position;
            // A box with equal corners stands for the point, so a gap of zero or less means on or
            // inside the zone's floor area; height is ignored.
            Assert.True(dropZones.Any(zone => zone.GetStorage(safe.GetItemData()!.ItemType) == safe && Gap(Box(zone), new Aabb(point, point)) <= 0f),
                $"the drop point of {safe.GameObject.Transform.Parent!.GameObject.Name} at {point} is outside its drop zone");
        }
    }

    private BankComponent Load(int bankNumber)
    {
        // The session already starts in bank 1, so only another bank has to be loaded.
        if (bankNumber != 1)
            Bootstrap.GetSystem<BankSystem>().LoadBank(bankNumber);
        return Game.BankComponent!;
    }

    /// <summary>Loads the bank and opens all its stages, as paying for each would.</summary>
    private BankComponent OpenEveryStage(int bankNumber)
    {
        var bank = Load(bankNumber);
        StageOpening.Open(session.Engine, bank.GetMaxStages());
        return bank;
    }

    /// <summary>
    /// The name joins component type, parent and object, since the layout test uses it both as the
    /// zone's identity and in its failure messages.
    /// </summary>
    private static IEnumerable<(string Name, Aabb Box)> Places<T>(BankComponent bank) where T : Behaviour =>
        bank.GetComponentsInChildren<T>().Where(place => place.GameObject.ActiveInHierarchy)
            .Select(place => ($"{typeof(T).Name} of {(place.Transform.Parent is { } parent ? parent.GameObject.Name : "")}/{place.GameObject.Name}", Box(place)));

    /// <summary>
    /// Needs a BoxCollider on the same object as the component; one on a child is not looked for.
    /// </summary>
    private static Aabb Box(Behaviour place) => place.GetComponent<BoxCollider>()!.Bounds;

    /// <summary>How far apart two boxes are on the floor (negative when they overlap).</summary>
    private static float Gap(Aabb a, Aabb b) =>
        MathF.Max(MathF.Max(a.Min.X - b.Max.X, b.Min.X - a.Max.X), MathF.Max(a.Min.Z - b.Max.Z, b.Min.Z - a.Max.Z));

    [Fact]
    public void PayingTheFirstBanksLastStageOnItsUnlockPointMovesThePlayerToTheSecondBank()
    {
        var first = Game.BankComponent!;
        Transform? looked = null;
        // The camera's target is taken at the moment of the event, because by the end of the test
        // the second bank has replaced the first.
        BankSystem.OnBankPrePrestige += () => looked = Bootstrap.GetSystem<CameraSystem>().GetTargetingCamera()!.Follow;
        var unlocks = Bootstrap.GetSystem<UnlockSystem>();
        // Jumps to the last stage, so that only its price is left to pay on the point.
        unlocks.debugStage = first.GetMaxStages();
        unlocks.DebugStage();
        // Enough for any tuning of the last price, designer or remote.
        ItemsSystem.i!.AddItem(ItemType.Salary, 100_000_000);
        session.Engine.StepFrames(2);

        Game.PlayerTransform!.Position = first.GetUnlockComponent()!.Transform.Position;
        // The instalments take under 4 s, the prestige 2 s; the player still stands where the next bank's point is.
        session.Engine.StepSeconds(4);
        // The limit on game time makes a prestige that does not finish fail the assertions below
        // instead of looping forever.
        while (Game.IsInteracting && Time.TimeSinceStart < 30f)
            session.Engine.Step();

        Assert.Equal(2, Player.CurrentBank);
        Assert.Equal(0, Player.CurrentBankStage);
        Assert.Equal(0, Player.CurrentPrestigeMoney);
        Assert.NotSame(first, Game.BankComponent);
        Assert.False(first.GameObject.ActiveInHierarchy);
        Assert.Equal(Game.BankComponent!.GetStageData(0)!.Price, Game.UnlockMoneyLimit);
        Assert.False(Game.IsInteracting);
        // The prestige camera looked at the first bank's crowd; the second bank's waypoint now holds the name.
        Assert.True(looked is { Name: BankSystem.PrestigeCameraTarget } && looked.IsChildOf(first.Transform), looked?.Name);
        Assert.True(Game.GameObjects[BankSystem.PrestigeCameraTarget].Transform.IsChildOf(Game.BankComponent.Transform));
        Assert.Empty(log.Messages(LogSeverity.Error));
        Assert.Empty(log.Messages(LogSeverity.Exception));
    }
}
