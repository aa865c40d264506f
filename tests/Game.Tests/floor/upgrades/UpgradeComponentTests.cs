/*
 * Checks how an upgrade prices its levels, counts skipped ones, grows its value, stops at a
 * maximum and shows its looks. Tests start the floor, build an upgrade through MakeUpgrade, adjust
 * its fields and then drive it by progressing, jumping to a level or resetting. Two level counts
 * matter throughout: the raw level, which includes levels passed for free by pushing looks, and
 * the visible level, which is the raw level minus those skips. The geometric price and the value
 * follow the visible level, while the price table is keyed by the raw one. Fresh supplies the
 * expected price for the kept-price test from a second, newly built upgrade.
 */
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Upgrades;

public sealed class UpgradeComponentTests : FloorTest
{
    /// <summary>
    /// 100 × 1.15³ is about 152.09, which gives 150. A price fix of 4 at level 3 fits an exponent
    /// of 3 − 4 = −1, so 100 / 1.15 is about 86.96 and gives 80. The last row far exceeds an int,
    /// so the price stops at int.MaxValue, 2147483647, rounded down to tens.
    /// </summary>
    [Theory]
    [InlineData(100, 1.15f, 3, 0, 150)]
    [InlineData(100, 1.15f, 3, 4, 80)]
    [InlineData(100, 1.15f, 0, 0, 100)]
    [InlineData(95, 1f, 7, 0, 90)]
    [InlineData(100, 10f, 40, 0, 2147483640)]
    public void TheGeometricPriceIsRoundedDownToTensAndSaturates(int startingPrice, float progression, int level, int priceFix, int expected)
    {
        StartFloor();
        var upgrade = MakeUpgrade();
        upgrade.startingPrice = startingPrice;
        upgrade.priceProgression = progression;
        upgrade.priceFix = priceFix;
        upgrade.level = level;

        Assert.Equal(expected, upgrade.GetPrice());
    }

    /// <summary>
    /// Null asks for the price at whatever raw level the upgrade has reached, so the level steps
    /// move the question too. The value 2 keeps asking for the same raw level, so a change there
    /// must come from the other inputs or from the skipped levels.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(2)]
    public void AKeptPriceFollowsEveryChangeOfWhatItIsMadeOf(int? rawLevel)
    {
        StartFloor();
        var upgrade = MakeUpgrade(pushing: [1], looks: 3, prices: new() { [4] = 777 });
        upgrade.InitializeUpgrades();
        int Asked() => upgrade.GetVirtualPrice(rawLevel ?? upgrade.GetRealLevel());
        // Each step changes one input right after the price was asked for; the table goes before any level is skipped.
        (string Step, Action Change)[] steps =
        [
            ("level", () => upgrade.level = 3),
            ("starting price", () => upgrade.startingPrice = 250),
            ("progression", () => upgrade.priceProgression = 1.4f),
            ("price fix", () => upgrade.priceFix = 1),
            ("listed level", () => upgrade.level = 4),
            ("table destroyed", () => EngineObject.DestroyImmediate(upgrade.GetComponent<PriceComponent>())),
            ("reset", upgrade.ResetProgress),
            ("pushing look passed", () => upgrade.ProgressUpgrade(false)),
            ("next level", () => upgrade.ProgressUpgrade(false)),
        ];
        foreach (var (step, change) in steps)
        {
            // Asking before the change makes the upgrade keep a price, so a change that failed to
            // drop it would show up as a stale answer in the comparison below.
            _ = Asked();
            change();
            // The step's name sits in both tuples so that a failure tells which change left the
            // old price behind.
            Assert.Equal((step, Fresh(upgrade, rawLevel ?? upgrade.GetRealLevel())), (step, Asked()));
        }
        // Proves that a level really was skipped in the last steps; otherwise the skip's effect on
        // a kept price would have gone untested.
        Assert.Equal(1, upgrade.GetSkipAmount());
    }

    [Fact]
    public void ThePriceTableIsKeyedByTheRawLevelEvenWhenLevelsWereSkipped()
    {
        StartFloor();
        var upgrade = MakeUpgrade(pushing: [1, 3], looks: 7, prices: new() { [5] = 777, [3] = 333 });
        upgrade.InitializeUpgrades();

        // The first call lands on raw level 1, a pushing look, and goes on to 2; the second lands
        // on 3 and goes on to 4; the third reaches 5. Two of the five levels were skipped, so the
        // visible level is 3.
        upgrade.ProgressUpgrade(false);
        upgrade.ProgressUpgrade(false);
        upgrade.ProgressUpgrade(false);

        Assert.Equal((5, 2, 3), (upgrade.GetRealLevel(), upgrade.GetSkipAmount(), upgrade.GetLevel()));
        // The table has entries for both 5 and 3, so a lookup by the visible level would return
        // 333 here instead of 777.
        Assert.Equal(777, upgrade.GetPrice());
        Assert.Equal(333, upgrade.GetVirtualPrice(3));
    }

    [Fact]
    public void APushingLookPassesItsLevelForFreeWithoutRaisingTheGeometricPrice()
    {
        StartFloor();
        var upgrade = MakeUpgrade(pushing: [1], looks: 3);
        upgrade.InitializeUpgrades();
        // Taken before anything is skipped, while raw and visible level 1 are the same: 100 × 1.15
        // rounded down to 110. After the skip, raw level 1 would be priced as visible level 0.
        var priceAtVisibleOne = upgrade.GetVirtualPrice(1);
        var events = new List<string>();
        UpgradeComponent.OnUpgraded += u => events.Add("upgraded " + u.GetLevel());
        upgrade.UpgradeAction += (u, silent) => events.Add("action " + silent);

        upgrade.ProgressUpgrade(false);

        Assert.Equal((2, 1, 1), (upgrade.GetRealLevel(), upgrade.GetSkipAmount(), upgrade.GetLevel()));
        Assert.Equal(priceAtVisibleOne, upgrade.GetPrice());
        // One call passes two raw levels but raises each event once, the static one first, and the
        // skip is already counted when the listener reads the visible level.
        Assert.Equal(["upgraded 1", "action False"], events);
        var looks = upgrade.GetComponent<CosmeticsComponent>()!.cosmeticDatas;
        // The pushing look stays up with the one it pushed to, until the next level passes it.
        Assert.Equal([false, true, true], looks.Select(l => l.Objects[0].ActiveSelf));
        Assert.Same(looks[2], upgrade.GetCosmeticData());

        // A reset starts over with nothing skipped: the visible level is 0 again, not minus the levels once passed.
        upgrade.ResetProgress();
        Assert.Equal((0, 0, 0), (upgrade.GetRealLevel(), upgrade.GetSkipAmount(), upgrade.GetLevel()));
        Assert.Equal(upgrade.GetVirtualPrice(0), upgrade.GetPrice());
    }

    [Fact]
    public void ValuesGrowLinearlyFromTheStartingValueAtLevelOne()
    {
        StartFloor();
        var upgrade = MakeUpgrade();
        upgrade.startingValue = 40;
        upgrade.valueProgression = 10;

        // The value is 40 + 10 × (level − 1), so level 0 lies one step below the starting value,
        // at 30, and level 3 gives 60.
        Assert.Equal([30f, 40f, 60f], new[] { upgrade.GetValue(0), upgrade.GetValue(1), upgrade.GetValue(3) });
    }

    [Fact]
    public void TheFirstRemoteGrowthWinsOverDesignerGrowthAndLocksTheValue()
    {
        StartFloor();
        var upgrade = MakeUpgrade();
        var silentActions = 0;
        upgrade.UpgradeAction += (_, silent) => silentActions += silent ? 1 : 0;

        // The designer's 8 applies until the remote 12 replaces it. From then on both the remote
        // 20 and the designer's 3 are refused, and refused calls raise no action, which leaves two
        // silent ones.
        upgrade.SetGrowthValue(8, isRemote: false);
        upgrade.SetGrowthValue(12, isRemote: true);
        upgrade.SetGrowthValue(20, isRemote: true);
        upgrade.SetGrowthValue(3, isRemote: false);

        Assert.Equal(12f, upgrade.GetProgressionValue());
        Assert.Equal(2, silentActions);
    }

    [Fact]
    public void ATargetBelowTheLevelChangesNothingAndTheMaximumHidesTheZone()
    {
        StartFloor();
        var upgrade = MakeUpgrade();
        upgrade.maxLevel = 3;
        upgrade.startingLevel = 2;
        upgrade.InitializeUpgrades();
        var events = 0;
        UpgradeComponent.OnUpgraded += _ => events++;

        // The upgrade already stands at its starting level 2, so a target of 1 raises no event and
        // leaves the zone on.
        upgrade.UpgradeToLevel(1, true);
        Assert.Equal(0, events);
        Assert.True(upgrade.GetZone()!.GameObject.ActiveSelf);

        upgrade.UpgradeToLevel(3, true);
        Assert.True(upgrade.IsMaxed());
        Assert.False(upgrade.GetZone()!.GameObject.ActiveSelf);
    }

    [Fact]
    public void WithoutAMaximumTheUpgradeIsNeverMaxed()
    {
        StartFloor();
        var upgrade = MakeUpgrade();
        upgrade.InitializeUpgrades();

        upgrade.UpgradeToLevel(500, true);

        Assert.False(upgrade.IsMaxed());
        Assert.True(upgrade.GetZone()!.GameObject.ActiveSelf);
    }

    [Fact]
    public void APassedTweeningLookSinksItsMarkedObjectsAndFadesTheirSprites()
    {
        StartFloor();
        var upgrade = MakeUpgrade(looks: 2);
        var looks = upgrade.GetComponent<CosmeticsComponent>()!.cosmeticDatas;
        looks[0].IsTweening = true;
        var sign = looks[0].Objects[0];
        sign.AddComponent<TweenUpgradeComponent>();
        var sprite = sign.AddComponent<SpriteRenderer>();
        upgrade.InitializeUpgrades();
        // Switched on after initialization so that the object is surely visible when its look is
        // passed.
        sign.SetActive(true);

        upgrade.ProgressUpgrade(false);
        Engine.StepSeconds(0.9);
        // The fade ends before the object is switched off: at 0.9 s the sprite is fully
        // transparent but its object is still active, and by 1.3 s it is off and has sunk by the
        // full depth.
        Assert.True(sign.ActiveSelf);
        Assert.Equal(0f, sprite.Color.A, 3);
        Engine.StepSeconds(0.4);

        Assert.False(sign.ActiveSelf);
        Assert.Equal(-UpgradeComponent.SinkDepth, sign.Transform.LocalPosition.Y, 3);
    }

    // What an upgrade that never kept a price asks for raw level rawLevel of kept: same settings and table, and the
    // kept one's skipped levels taken off the level (only without a table, which is keyed by the raw level).
    private static int Fresh(UpgradeComponent kept, int rawLevel)
    {
        var table = kept.GetComponent<PriceComponent>();
        // Taking skipped levels off the raw level would look up the wrong table entry, so this
        // helper refuses a table combined with skips.
        Assert.True(table is null || kept.GetSkipAmount() == 0);
        var fresh = MakeUpgrade(prices: table?.priceList.ToDictionary(p => p.Level, p => p.Price));
        (fresh.startingPrice, fresh.priceProgression, fresh.priceFix) = (kept.startingPrice, kept.priceProgression, kept.priceFix);
        var price = fresh.GetVirtualPrice(rawLevel - kept.GetSkipAmount());
        // Removed at once so that the comparison upgrades don't pile up in the scene the kept one
        // lives in.
        EngineObject.DestroyImmediate(fresh.GameObject);
        return price;
    }

    private static UpgradeComponent MakeUpgrade(int[]? pushing = null, int looks = 0, Dictionary<int, int>? prices = null)
    {
        // The root stays inactive until all parts are attached, so whatever runs on activation
        // finds the looks, the table and the zone in place. Fields that tests set on the returned
        // upgrade come after activation.
        var root = Inactive("Upgrade");
        var upgrade = root.AddComponent<UpgradeComponent>();
        upgrade.startingPrice = 100;
        upgrade.priceProgression = 1.15f;
        if (looks > 0)
        {
            var cosmetics = root.AddComponent<CosmeticsComponent>();
            for (var index = 0; index < looks; index++)
            {
                var look = new GameObject("Look " + index);
                look.Transform.SetParent(root.Transform, false);
                cosmetics.cosmeticDatas.Add(new CosmeticData { Name = "Look " + index, IsPushing = pushing?.Contains(index) == true, Objects = [look] });
            }
        }
        // Null leaves out the price component altogether, which makes the geometric price apply at
        // each level.
        if (prices is not null)
            root.AddComponent<PriceComponent>().priceList = [.. prices.Select(p => new PriceData { Level = p.Key, Price = p.Value })];
        var zone = new GameObject("Zone");
        zone.Transform.SetParent(root.Transform, false);
        zone.AddComponent<UpgradezoneComponent>();
        root.SetActive(true);
        return upgrade;
    }
}
