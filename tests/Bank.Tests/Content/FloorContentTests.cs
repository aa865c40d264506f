/*
 * Checks floor templates and item records one at a time, without loading a whole bank. The
 * constructor resets the program's statics, adds the content folder and creates an engine on a
 * simulated clock; each test then loads or instantiates what it needs. Since no game session
 * drives the objects, tests call the initialize methods themselves. xUnit builds a new instance
 * for each test, so the constructor and Dispose bracket every one.
 */
using Bank.Tests.Support;
using Kestle;

namespace Bank.Tests.Content;

/// <summary>The floor's designer content: item records, their templates, the safe, drop-zone and player-upgrade templates.</summary>
public sealed class FloorContentTests : IDisposable
{
    private readonly Engine engine;

    public FloorContentTests()
    {
        // Static state outlives a test instance, so it is cleared before the content root and
        // engine are set up, and again in Dispose.
        ProgramStatics.Reset();
        Resources.AddRoot(GameSession.DefaultContentFolder);
        engine = new Engine(new SimulatedClock());
    }

    public void Dispose()
    {
        // Objects go first, while their engine still exists; the statics are reset last, after the
        // teardown has finished using them.
        GameSession.DestroyAllObjects(engine);
        engine.Dispose();
        ProgramStatics.Reset();
    }

    [Fact]
    public void EveryItemKindHasOneRecordAndEveryCarriedKindATemplateThatPointsBackAtIt()
    {
        var records = Resources.LoadAll<ScriptableItem>("Items");

        // Compares two sorted sequences, so a missing kind and a second record for the same kind
        // both fail.
        Assert.Equal(Enum.GetValues<ItemType>().Order(), records.Select(r => r.ItemType).Order());
        foreach (var record in records.Where(r => r.ItemType != ItemType.Salary))
        {
            var item = Assert.Single(record.Models).GetComponent<ItemComponent>()!;
            // Compares references, so the template has to hold the same record instance that
            // LoadAll returned.
            Assert.Same(record, item.scriptableItem);
            Assert.Equal(record.ItemType, item.itemType);
        }
        Assert.Empty(records.Single(r => r.ItemType == ItemType.Salary).Models);
        Assert.False(records.Single(r => r.ItemType == ItemType.PrintingPaper).CanLoad);
        // A record without a deposit reward may leave the remote name empty.
        Assert.All(records.Where(r => r.DepositReward > 0), r => Assert.NotEmpty(r.DepositRemoteName));
    }

    [Fact]
    public void TheItemDrawBringsCashGoldAndSecuritiesAndDefaultsToCash()
    {
        var system = ContentLoader.Instantiate("Templates/Systems/Items").GetComponent<ItemsSystem>()!;

        // The order of the entries counts as well as their kinds.
        Assert.Equal([ItemType.Cash, ItemType.Gold, ItemType.Securities], system.itemChances.Select(c => c.ItemConfig!.ItemType));
        // With a total of 100, each weight can be read as a percentage.
        Assert.Equal(100, system.itemChances.Sum(c => c.Weight));
        Assert.Equal(ItemType.Cash, system.defaultItemConfig!.ItemType);
    }

    [Fact]
    public void TheSafeStartsAtFortyCashForEightyAndGrowsItsLook()
    {
        var root = ContentLoader.Instantiate("Templates/Floor/Safe");
        engine.Step();
        var upgrade = root.GetComponent<UpgradeComponent>()!;
        var storage = root.GetComponentInChildren<StorageComponent>()!;

        // The upgrade is initialized before the storage because capacity follows its level, as the
        // step from 40 to 50 below shows.
        upgrade.InitializeUpgrades();
        storage.InitializeStorage(0, 0);

        // Level 1 holds 40, the next level would hold 50, and reaching it costs 80.
        Assert.Equal((1, 40, 50, 80), (upgrade.GetLevel(), storage.GetCapacity(), storage.GetNextCapacity(), upgrade.GetPrice()));
        Assert.Equal(ItemType.Cash, storage.GetItemType());
        Assert.Equal("Drop Transform", storage.GetDropTransform().Name);
        Assert.Equal("Canvas Attachment", storage.GetBubbleAttachment().Name);
        // The former next capacity, 50, becomes the current one, the price rises from 80 to 100,
        // and the second look replaces the first.
        upgrade.ProgressUpgrade(true);
        Assert.Equal((50, 100), (storage.GetCapacity(), upgrade.GetPrice()));
        Assert.True(root.Transform.Find("Look 2")!.GameObject.ActiveSelf);
        Assert.False(root.Transform.Find("Look 1")!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The slot is the upgrade's unique id, so the two rows need different numbers.
    /// </summary>
    [Theory]
    [InlineData("Templates/Upgrades/PlayerSpeed", "Speed", 0, 40)]
    [InlineData("Templates/Upgrades/PlayerCapacity", "Capacity", 1, 40)]
    public void ThePlayersUpgradesCarryTheirTitlesSlotsAndFirstPrice(string path, string title, int slot, int price)
    {
        var upgrade = ContentLoader.Instantiate(path).GetComponent<UpgradeComponent>()!;
        upgrade.InitializeUpgrades();

        Assert.Equal((title, slot, price), (upgrade.GetTitle(), upgrade.GetUniqueID(), upgrade.GetPrice()));
    }

    [Fact]
    public void TheDropZoneTemplateIsATriggerWithAZoneComponent()
    {
        var zone = ContentLoader.Instantiate("Templates/Floor/Dropzone");

        Assert.NotNull(zone.GetComponent<DropzoneComponent>());
        Assert.True(zone.GetComponent<BoxCollider>()!.IsTrigger);
    }
}
