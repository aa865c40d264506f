/*
 * Checks how saved upgrade levels are put back when a bank stage opens and how upgrades are
 * registered by title. A test starts the bank with a chosen player record, makes upgrades whose
 * uniqueId is their index in UpgradeData, and raises the stage event through BankComponentDouble.
 * Loading only ever lifts a level towards the saved one, so repeating the event must do no harm.
 */
using Brannoc;
using Game.Tests.Floor.Support;

namespace Game.Tests.Floor.Progression;

public sealed class LoadingUpgradesSystemTests : BankFloorTest
{
    [Fact]
    public void AnEmptySavedListBecomesSeventeenZeros()
    {
        StartBank(typeof(LoadingUpgradesSystem));

        Assert.Equal(Enumerable.Repeat(0, 17), Player.UpgradeData);
    }

    [Fact]
    public void StageProgressRaisesTheNewlyActiveUpgradesToTheirSavedLevelsAndNeverLowersOthers()
    {
        // Read by index: id 0 has saved level 5 and id 3 has saved level 9.
        StartBank(record => record.UpgradeData = [5, 3, 0, 9], typeof(LoadingUpgradesSystem));
        var speed = MakeUpgrade("Speed", uniqueId: 0);
        var gold = MakeUpgrade("Gold Bars I", uniqueId: 3);
        gold.addToGamedata = true;
        // Inactive during the first event, so it stays at level 1 and takes its saved 9 only once
        // it is active at the second.
        gold.GameObject.SetActive(false);
        var events = 0;
        LoadingUpgradesSystem.OnUpgradesLoaded += () => events++;

        new BankComponentDouble().Progress();
        Assert.Equal(5, speed.GetLevel());
        Assert.Equal(1, gold.GetLevel());
        // Lifts the level to 6, above the 5 in the record, so a second load that simply copied the
        // record would be noticed.
        speed.ProgressUpgrade(true);

        gold.GameObject.SetActive(true);
        new BankComponentDouble().Progress();

        Assert.Equal(6, speed.GetLevel());
        Assert.Equal(9, gold.GetLevel());
        Assert.Equal(2, events);
        Assert.Same(gold, Game.UpgradablesData["Gold Bars I"]);
        // Of the two, only the upgrade flagged with addToGamedata is entered in the shared table
        // by loading.
        Assert.False(Game.UpgradablesData.ContainsKey("Speed"));
    }

    /// <summary>A damaged record's huge level would otherwise be climbed one event-raising step at a time at every start.</summary>
    [Fact]
    public void ASavedLevelAboveTheMaximumRaisesTheUpgradeOnlyToItsMaximum()
    {
        StartBank(record => record.UpgradeData = [100_000], typeof(LoadingUpgradesSystem));
        var security = MakeUpgrade("Security", uniqueId: 0, maxLevel: 5);
        var steps = 0;
        UpgradeComponent.OnUpgraded += _ => steps++;

        new BankComponentDouble().Progress();

        // From level 1 to the maximum of 5 takes four raises, so the event fires 4 times and not
        // about 100,000 times.
        Assert.Equal((5, 4), (security.GetRealLevel(), steps));
    }

    [Fact]
    public void UpgradesRegisterByTitleWhenTheyStartAndTheFirstOfATitleStays()
    {
        StartBank(typeof(LoadingUpgradesSystem));
        var first = MakeUpgrade("Security", uniqueId: 10);
        MakeUpgrade("Security", uniqueId: 11);
        // Registration happens when the upgrades start, so a step has to pass before the table is
        // read.
        Engine.Step();

        Assert.Same(first, Game.UpgradablesData["Security"]);
    }

    /// <summary>Raises the stage events the way a bank does when a stage opens.</summary>
    private sealed class BankComponentDouble
    {
        /// <summary>
        /// Uses a short-lived bank only to send the event and destroys it at once, so no bank is
        /// left in the scene between calls.
        /// </summary>
        public void Progress()
        {
            var bank = new Kestle.GameObject("Bank").AddComponent<BankComponent>();
            bank.DispatchProgressEvent();
            Kestle.EngineObject.DestroyImmediate(bank.GameObject);
        }
    }
}
