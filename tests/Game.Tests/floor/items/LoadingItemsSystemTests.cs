/*
 * Checks that LoadingItemsSystem builds a counter panel for each item record that may be loaded,
 * and that the counter climbs to the saved amount. Three small JSON records with different flags
 * are written before the floor starts, then OnInit builds the panels and the engine is stepped to
 * let the counting finish. Panels land in the shared Game.ItemPanels, which the test reads back by
 * item type.
 */
using Brannoc;
using Game.Tests.Floor.Support;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Floor.Items;

public sealed class LoadingItemsSystemTests : FloorTest
{
    [Fact]
    public void APanelIsBuiltPerLoadableKindAndCountsUpFromZeroToTheSavedCounter()
    {
        using var content = new TemporaryContent()
            .Write("Items/Money.json", Record("Salary", showInGui: true, canLoad: true))
            .Write("Items/Gold.json", Record("Gold", showInGui: false, canLoad: true))
            .Write("Items/Paper.json", Record("PrintingPaper", showInGui: false, canLoad: false));
        StartFloor(typeof(LoadingItemsSystem));
        // The key check below is exact, so a panel already in this shared dictionary would fail
        // it.
        Game.ItemPanels.Clear();
        var screen = UIManager.GetUIScreen<ItemsScreenUI>();
        screen.itemHolder = new GameObject("Holder").Transform;
        screen.itemPanelTemplate = MakeTemplatePanel();
        Player.ItemData[0] = 1200;

        Bootstrap.GetSystem<LoadingItemsSystem>().OnInit();
        var money = Game.ItemPanels[ItemType.Salary];
        var gold = Game.ItemPanels[ItemType.Gold];
        // Counting starts at zero and needs frames: the label still reads 0$ here and 1,200$ after
        // 0.9 seconds.
        Assert.Equal("0$", gold.labelText!.Value);
        Engine.StepSeconds(0.9);

        Assert.Equal([ItemType.Salary, ItemType.Gold], Game.ItemPanels.Keys.Order());
        Assert.Equal("1,200$", money.labelText!.Value);
        Assert.True(money.GameObject.ActiveSelf);
        // ShowInGui only decides visibility: gold has a panel, but a hidden one, while
        // PrintingPaper with CanLoad false has none.
        Assert.False(gold.GameObject.ActiveSelf);
        Assert.Equal("icon_salary", money.labelIcon!.Sprite);
        Assert.Same(screen.itemHolder, money.Transform.Parent);
    }

    /// <summary>
    /// The label and icon are children of the template, so a copy of the whole object brings its
    /// own pair along.
    /// </summary>
    private static ItemPanelUI MakeTemplatePanel()
    {
        var template = Inactive("Panel Template");
        var panel = template.AddComponent<ItemPanelUI>();
        var label = new GameObject("Label");
        label.Transform.SetParent(template.Transform, false);
        panel.labelText = label.AddComponent<Text>();
        var icon = new GameObject("Icon");
        icon.Transform.SetParent(template.Transform, false);
        panel.labelIcon = icon.AddComponent<Image>();
        return panel;
    }

    /// <summary>
    /// The icon name is the kind in lower case, so Salary gives icon_salary, which the test expects
    /// as the sprite.
    /// </summary>
    private static string Record(string kind, bool showInGui, bool canLoad) =>
        "{\"kind\":\"asset\",\"type\":\"ScriptableItem\",\"fields\":{\"ItemType\":\"" + kind + "\",\"ShowInGui\":" +
        (showInGui ? "true" : "false") + ",\"CanLoad\":" + (canLoad ? "true" : "false") + ",\"Icon\":\"icon_" + kind.ToLowerInvariant() + "\"}}";
}
