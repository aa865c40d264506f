/*
 * Builds the shop scene shared by the shop tests and gives them short ways to reach its parts. A
 * test calls StartShop first: it starts the fake store, saves a prepared player record if asked,
 * then starts the floor with the shop systems. ConfigureScene registers the shop screen, whose
 * widgets BuildShop creates from the Products table. Store, Shop, Panel, Item and Money read the
 * running game, so they are of use after that start.
 */
using System.Numerics;
using Brannoc;
using Game.Tests.Floor.Support;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Monetisation.Support;

/// <summary>
/// The floor with the shop: a shop panel holding the products in three sections (money packs; the offers that stay
/// bought; the two skin packs), the floor links and the shop system, over a store the test drives.
/// </summary>
public abstract class ShopTest : FloorTest
{
    /// <summary>The entries, in panel order, and whether each stays bought.</summary>
    public static readonly (string Id, bool Persistent)[] Products =
    [
        ("moneyPack1", false), ("moneyPack2", false), ("moneyPack3", false), ("moneyPack4", false), ("moneyMegaPack1", false),
        ("bonusPack", true), ("perfectSecurity", true), ("freeVips", true), ("megaSuperPack", true),
        ("richGuyPack", true), ("businessGuyPack", true),
    ];

    /// <summary>
    /// Start height of each section; a test subtracts from it to check how far a section shrinks
    /// when entries leave the shop.
    /// </summary>
    public const float SectionHeight = 2000f;

    protected FakeStore Store => FakeStore.Current!;

    protected ShopSystem Shop => Bootstrap.GetSystem<ShopSystem>();

    protected ShopScreenUI Panel => UIManager.GetUIScreen<ShopScreenUI>();

    protected int Money => Player.ItemData[(int)ItemType.Salary];

    protected ShopItemUI Item(string id) => Shop.GetItem(id)!;

    /// <summary>Starts the floor with the shop; <paramref name="prepare"/> changes the saved record first.</summary>
    protected void StartShop(Action<PlayerData>? prepare = null, params Type[] moreSystems)
    {
        // The store and the saved record must be in place before StartFloor, since the shop asks
        // the store for products and reapplies owned ones as it starts.
        TestServices.Start(typeof(FakeStore));
        if (prepare is not null)
        {
            var record = new PlayerData();
            prepare(record);
            SaveExtension.Save(record, PlayerDataInstaller.SaveKey);
        }
        StartFloor([typeof(MonetisationFloorLinks), typeof(ShopSystem), .. moreSystems]);
    }

    protected override void ConfigureScene(TestScene scene, StateSpec gameplay)
    {
        scene.Screen(EGamestate.InappsShop, typeof(ShopScreenUI), screen => BuildShop((ShopScreenUI)screen));
        gameplay.WithScreens(EGamestate.InappsShop);
    }

    private static void BuildShop(ShopScreenUI screen)
    {
        var root = screen.Transform.GetChild(0);
        screen.buttonPanel = UiParts.Element("Button Panel", root);
        screen.shopButton = UiParts.MakeButton("Shop Button", screen.buttonPanel);
        screen.mainPanel = UiParts.Element("Panel", root);
        screen.closeButton = UiParts.MakeButton("Close", screen.mainPanel);
        var items = UiParts.Element("Items", screen.mainPanel);
        items.GameObject.AddComponent<VerticalLayoutGroup>();
        screen.itemsRoot = items;
        RectTransform? section = null;
        for (var index = 0; index < Products.Length; index++)
        {
            // A new section starts at entries 0, 5 and 9, giving groups of 5, 4 and 2. Moving a
            // product in the table means checking these numbers.
            if (index is 0 or 5 or 9)
            {
                section = UiParts.Element("Section " + index, items);
                section.SizeDelta = new Vector2(800f, SectionHeight);
            }
            var entry = UiParts.Element(Products[index].Id, section!).GameObject;
            // The entry stays inactive while its fields are filled, so the component is complete
            // when it becomes active.
            entry.SetActive(false);
            var item = entry.AddComponent<ShopItemUI>();
            // The table index doubles as the entry's index in PersistentPurchasesList: bonusPack
            // is 5.
            item.id = index;
            item.itemID = Products[index].Id;
            item.isPersistent = Products[index].Persistent;
            item.sectionRect = section;
            item.isLocalizationDisabled = true;
            item.buyButton = UiParts.MakeButton("Buy", entry.Transform);
            item.priceText = new GameObject("Price").AddComponent<Text>();
            item.priceText.Transform.SetParent(item.buyButton.Transform, false);
            // A test looks for this text to see that an empty catalogue price leaves the label
            // alone.
            item.priceText.Value = "designer price";
            item.purchasedButton = UiParts.MakeButton("Purchased", entry.Transform);
            entry.SetActive(true);
        }
    }
}
