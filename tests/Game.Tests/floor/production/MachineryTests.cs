/*
 * Runs machines in a stepped engine and checks when they fill their output stockpile, when they
 * stand still, and how upgrades and a boost change speed and capacity. A test starts production,
 * builds stockpiles and a machine with inherited helpers, steps time and then reads counts and
 * flags. Speed is in products per second, so the waits are chosen around 1 / speed: long enough
 * for the expected products, and often long enough that one too many would show.
 */
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Production;

public sealed class MachineryTests : ProductionFloorTest
{
    [Fact]
    public void AMachineOfSpeedTwoMakesAProductEveryHalfSecondUntilItsOutputIsFullThenResumesWhenOneIsTaken()
    {
        StartProduction();
        var cash = MakeRecord(ItemType.Cash);
        var output = MakeStockpile(StockpileType.Giving, ItemType.Cash, 3);
        var machine = MakeMachine(2f, cash, [output]);
        var madeAt = new List<float>();
        var last = 0;

        // At speed 2 three products need about 1.5 s, so the loop has to run longer than that; the
        // extra frames show that a full output adds no fourth entry to madeAt.
        for (var frame = 0; frame < 120; frame++)
        {
            Engine.Step();
            // A time is noted in each frame whose count differs from the one before, which gives
            // one entry per product as long as a frame brings at most one.
            if (output.GetStackCount() != last)
                madeAt.Add(Time.TimeSinceStart);
            last = output.GetStackCount();
        }

        Assert.Equal(3, madeAt.Count);
        // Only the gaps between products are compared, so the delay before the first one does not
        // matter here.
        Assert.Equal(0.5f, madeAt[1] - madeAt[0], 0.02f);
        Assert.Equal(0.5f, madeAt[2] - madeAt[1], 0.02f);
        Assert.False(machine.IsWorking());
        Assert.False(IsWorking(machine));

        var carrier = MakeCarrier("Carrier");
        // The output is paired with the carrier by hand, so the test needs no bodies or movement.
        Stockpiles.AddStockpile(output, carrier);
        StepUntil(() => carrier.Count == 1, 1, "one product taken");
        // The pairing ends as soon as one item has moved; left in place, the carrier would go on
        // emptying the output and the count could not return to 3.
        Stockpiles.RemoveStockpile(output, carrier);
        Assert.Equal(1, carrier.Count);
        // Slightly more than one 0.5 s interval: enough to replace the single item taken, after
        // which the machine is full and idle again.
        Engine.StepSeconds(0.6);

        Assert.Equal(3, output.GetStackCount());
        Assert.False(machine.IsWorking());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMoneyPrinterStaysOffWithoutPaperAndTurnsEachSheetIntoOneProduct(bool headless)
    {
        StartProduction();
        // Both values of the flag have to give the same counts, so production may not depend on
        // anything that runs only with or only without a display.
        Engine.IsHeadless = headless;
        var paper = MakeRecord(ItemType.PrintingPaper);
        var cash = MakeRecord(ItemType.Cash);
        var input = MakeStockpile(StockpileType.Grabbing, ItemType.PrintingPaper, 10);
        var output = MakeStockpile(StockpileType.Giving, ItemType.Cash, 10);
        var machine = MakeMachine(1f, cash, [output], [input]);

        // Two seconds at speed 1 would give about two products, so a count of zero shows that the
        // empty input holds the machine back.
        Engine.StepSeconds(2);
        Assert.Equal(0, output.GetStackCount());
        Assert.False(machine.IsWorking());
        for (var i = 0; i < 3; i++)
            input.AddItem(Items.CreateItem(paper, null), 0.1f);
        // The first product comes within 0.1 s of the paper, not a full second later, because the
        // machine has already stood idle longer than its interval.
        Engine.StepSeconds(0.1);
        Assert.Equal(1, output.GetStackCount());
        Assert.True(machine.IsWorking());
        // The two sheets left need about one second each; the extra 0.1 s is margin.
        Engine.StepSeconds(2.1);

        Assert.Equal(3, output.GetStackCount());
        Assert.Equal(0, input.GetStackCount());
        // Longer than one interval, so a product made without paper would raise the count to 4.
        Engine.StepSeconds(1.5);
        Assert.Equal(3, output.GetStackCount());
        Assert.False(machine.IsWorking());
        Assert.False(machine.IsLoaded());
    }

    [Fact]
    public void AConsumedSheetWaitsInTheMachineUntilItsOutputHasRoom()
    {
        StartProduction();
        var paper = MakeRecord(ItemType.PrintingPaper);
        var input = MakeStockpile(StockpileType.Grabbing, ItemType.PrintingPaper, 10);
        // With a capacity of 0 there is no room from the start, which separates taking a sheet
        // from delivering its product.
        var output = MakeStockpile(StockpileType.Giving, ItemType.Cash, 0);
        var machine = MakeMachine(4f, MakeRecord(ItemType.Cash), [output], [input]);
        input.AddItem(Items.CreateItem(paper, null), 0.1f);
        input.AddItem(Items.CreateItem(paper, null), 0.1f);

        Engine.StepSeconds(1);
        // One second at speed 4 spans four intervals, yet only one of the two sheets has left the
        // input: a loaded machine takes no second sheet.
        Assert.True(machine.IsLoaded());
        Assert.Equal(1, input.GetStackCount());
        output.SetCapacity(5);
        // Stepping ends at the first product, since further steps would let the machine load the
        // second sheet and upset both checks below.
        StepUntil(() => output.GetStackCount() == 1, 0.5, "the waiting product");

        // The waiting sheet became the product; the other one is still on the input.
        Assert.Equal(1, input.GetStackCount());
        Assert.False(machine.IsLoaded());
    }

    [Fact]
    public void UpgradesSetSpeedAndOutputCapacityAndABoostMultipliesBothUntilItEnds()
    {
        StartProduction();
        var output = MakeStockpile(StockpileType.Giving, ItemType.Cash, 10);
        var machine = MakeMachine(1f, MakeRecord(ItemType.Cash), [output]);
        var speed = MakeUpgrade(0.5f, 0.1f, "Speed");
        var capacity = MakeUpgrade(1f, 1f, "Capacity");
        machine.speedUpgrade = speed;
        machine.capacityUpgrade = capacity;
        // The upgrades were assigned after MakeMachine returned, so the object is switched off and
        // on to be enabled again with them in place.
        machine.GameObject.SetActive(false);
        machine.GameObject.SetActive(true);
        speed.InitializeUpgrades();
        capacity.InitializeUpgrades();

        // A value is start + (level - 1) * step: capacity 1 + 3 * 1 = 4 and speed 0.5 + 2 * 0.1 =
        // 0.7.
        capacity.UpgradeToLevel(4, true);
        speed.UpgradeToLevel(3, true);
        Assert.Equal(4, output.GetCapacity());
        Assert.Equal(0.7f, machine.GetSpeed(), 0.001f);

        // A factor of 2 doubles both upgraded values: 4 becomes 8 and 0.7 becomes 1.4.
        machine.SetBoosted(true, 2);
        Assert.Equal(8, output.GetCapacity());
        Assert.Equal(1.4f, machine.GetSpeed(), 0.001f);
        // Capacity rises to level 5 during the boost, but the output stays at 8 instead of going
        // to 10.
        capacity.ProgressUpgrade(true);
        Assert.Equal(8, output.GetCapacity());

        // The end of the boost brings back the upgrade's present value, 5, and not the 4 that held
        // when the boost began, so the raise made meanwhile is not lost.
        machine.SetBoosted(false, 2);
        Assert.Equal(5, output.GetCapacity());
        Assert.Equal(0.7f, machine.GetSpeed(), 0.001f);
    }

    /// <summary>Guards a factory built (or restored) after its speed upgrade was set, whose machines kept their designer speed.</summary>
    [Fact]
    public void AMachineThatAppearsAfterItsUpgradesWereSetTakesTheirValues()
    {
        StartProduction();
        var output = MakeStockpile(StockpileType.Giving, ItemType.Cash, 10);
        var speed = MakeUpgrade(0.5f, 0.25f, "Speed");
        var capacity = MakeUpgrade(1f, 1f, "Capacity");
        speed.InitializeUpgrades();
        capacity.InitializeUpgrades();
        // Both upgrades reach their levels before the machine exists, so it cannot learn the
        // values from their level changes and has to read them when it is enabled.
        speed.UpgradeToLevel(3, true);
        capacity.UpgradeToLevel(6, true);
        var machine = MakeMachine(3f, MakeRecord(ItemType.Cash), [output]);
        // Switched off while the upgrades are assigned, so that the activation below is the first
        // one that sees them.
        machine.GameObject.SetActive(false);
        machine.speedUpgrade = speed;
        machine.capacityUpgrade = capacity;

        machine.GameObject.SetActive(true);

        // 0.5 + 2 * 0.25 = 1 replaces the machine's own speed of 3, and 1 + 5 * 1 = 6 replaces the
        // stockpile's capacity of 10.
        Assert.Equal(1f, machine.GetSpeed(), 0.001f);
        Assert.Equal(6, output.GetCapacity());
    }

    [Fact]
    public void AMachineWithoutSpeedStandsStillUntilItGetsOne()
    {
        StartProduction();
        var output = MakeStockpile(StockpileType.Giving, ItemType.Cash, 10);
        var machine = MakeMachine(0f, MakeRecord(ItemType.Cash), [output]);

        Engine.StepSeconds(1);
        Assert.Equal(0, output.GetStackCount());
        machine.speed = 2f;
        // Two products in 0.6 s at an interval of 0.5 s are possible only if the first comes
        // almost at once, so the time spent without speed does not delay it.
        Engine.StepSeconds(0.6);

        Assert.Equal(2, output.GetStackCount());
    }
}
