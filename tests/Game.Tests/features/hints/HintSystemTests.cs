/*
 * Tests when a hint bubble appears over its source, driving the running HintSystem through money
 * changes and events. StartHints has to come first, since it starts the system and gives it the
 * template for its panels; Source then builds a hint source over upgrades made by Upgrade. An
 * engine step gives the source its panel, after which adding or removing Salary changes what Shown
 * reports. The Hints property reads the static HintSystem.i, so it is usable only after
 * StartHints.
 */
using Brannoc;
using Game.Tests.Floor.Support;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Features.Hints;

public sealed class HintSystemTests : FloorTest
{
    private HintSystem Hints => HintSystem.i!;

    protected override void ConfigureScene(TestScene scene, StateSpec gameplay)
    {
        scene.Screen(EGamestate.HintsShared, typeof(HintsScreenUI));
        gameplay.WithScreens(EGamestate.HintsShared);
    }

    private void StartHints()
    {
        StartFloor(typeof(HintSystem));
        var template = Inactive("Hint Template");
        template.AddComponent<RectTransform>();
        template.AddComponent<HintPanelUI>();
        UiParts.Element("Icon", template.Transform).GameObject.AddComponent<Image>();
        Hints.hintsTemplate = template;
    }

    /// <summary>An upgrade priced 100 at its level (maxed when the level is its maximum), its object switched on or off.</summary>
    private static UpgradeComponent Upgrade(int level = 1, int maxLevel = 10, bool active = true)
    {
        var upgrade = Inactive("Upgrade").AddComponent<UpgradeComponent>();
        upgrade.level = level;
        upgrade.maxLevel = maxLevel;
        upgrade.startingPrice = 100;
        upgrade.priceFix = level;
        upgrade.priceProgression = 1f;
        upgrade.GameObject.SetActive(active);
        return upgrade;
    }

    private static HintComponent Source(params UpgradeComponent[] upgrades)
    {
        // The upgrades and the icon are set before SetActive(true), so whatever runs on activation
        // already finds them.
        var source = Inactive("Hint Source").AddComponent<HintComponent>();
        source.upgradeComponents = [.. upgrades];
        source.hintIcon = "icon_upgrade";
        source.GameObject.SetActive(true);
        return source;
    }

    /// <summary>
    /// False also covers a source without a panel and a panel that was destroyed: the middle check
    /// uses the engine object's own truth value, which turns false on destruction.
    /// </summary>
    private static bool Shown(HintComponent source) => source.GetHintPanel() is { } bubble && bubble && bubble.IsShown();

    /// <summary>
    /// Kinds are listed in order and the last one decides: "maxed, affordable" shows the bubble,
    /// the reverse order does not. The empty string becomes an empty upgrade list, which shows
    /// nothing.
    /// </summary>
    public static TheoryData<string, bool> LastUpgradeCases => new()
    {
        { "affordable, maxed", false },
        { "maxed, affordable", true },
        { "affordable, at hide level", false },
        { "at hide level, affordable", true },
        { "switched off", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(LastUpgradeCases))]
    public void TheLastListedUpgradeDecidesAndOnlySwitchedOnUpgradesCount(string upgrades, bool shown)
    {
        StartHints();
        var list = upgrades.Split(", ", StringSplitOptions.RemoveEmptyEntries).Select(kind => kind switch
        {
            "maxed" => Upgrade(level: 10, maxLevel: 10),
            "at hide level" => Upgrade(level: 4),
            "switched off" => Upgrade(active: false),
            _ => Upgrade(level: 1),
        }).ToArray();
        var source = Source(list);
        source.useHideLevel = true;
        // The "at hide level" kind is level 4 as well, so reaching the hide level is enough to
        // suppress the bubble.
        source.hideLevel = 4;
        Engine.Step();
        Assert.NotNull(source.GetHintPanel());
        Assert.False(Shown(source));

        // 1000 is ten times the price, so a bubble that stays hidden is hidden by the upgrade's
        // condition and not by lack of money.
        Items.AddItem(ItemType.Salary, 1000);
        Assert.Equal(shown, Shown(source));
    }

    [Fact]
    public void MoneyShowsAndHidesTheBubbleAndABankLoadRebuildsIt()
    {
        StartHints();
        var source = Source(Upgrade());
        Engine.Step();
        // The running totals are 99, 100 and 50 against a price of 100: one short hides the
        // bubble, the exact price shows it.
        Items.AddItem(ItemType.Salary, 99);
        Assert.False(Shown(source));
        Items.AddItem(ItemType.Salary, 1);
        Assert.True(Shown(source));
        Items.AddItem(ItemType.Salary, -50);
        Assert.False(Shown(source));

        Items.AddItem(ItemType.Salary, 50);
        var first = source.GetHintPanel()!;
        // Money is back at 100 here. The event destroys the old panel by the next step, and the
        // new one must show itself without another money change.
        UnlockSystem.OnUnlockDataLoaded.Invoke();
        Engine.Step();
        Assert.False(first);
        Engine.StepSeconds(0.15);
        Assert.True(Shown(source));

        // The minigame launcher shrinks the hints away while a minigame runs.
        var root = UIManager.GetUIScreen<HintsScreenUI>().screen!.Transform;
        MinigamesSystem.OnHideHints.Invoke(true);
        Engine.StepSeconds(0.5);
        Assert.True(Hints.IsHidden());
        Assert.Equal(0f, root.LocalScale.X);
        MinigamesSystem.OnHideHints.Invoke(false);
        Engine.StepSeconds(0.5);
        Assert.Equal(1f, root.LocalScale.X);
    }
}
