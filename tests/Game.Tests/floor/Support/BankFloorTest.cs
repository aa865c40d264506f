/*
 * Builds a gameplay scene in code and runs it, so that tests can exercise upgrades, their zones
 * and their screens. A derived test calls StartBank first: it saves an optional record, describes
 * the scene, starts it and then fills Player, Game and the money panel. UpgradeScreens makes the
 * widget trees from inside the scene's Extra callback, with every node coming from its Rect
 * helper. After the start, MakeUpgrade adds upgrades, SetMoney and Money work on the Salary
 * amount, and Seconds moves time on.
 */
using System.Numerics;
using Brannoc;
using Game.Tests.Support;
using Kestle;

namespace Game.Tests.Floor.Support;

/// <summary>
/// Base of the progression tests (purchases, unlocks, banks, growth, popups): a gameplay state with the items,
/// haptics and analytics systems plus the systems under test, the upgrade and popup screens built with their
/// widgets, a money panel, fake rewarded videos, and builders for upgrades and their zones. Statics are reset around
/// each test.
/// </summary>
public abstract class BankFloorTest : GameTest
{
    /// <summary>
    /// The initializer of Ads runs before this body, so the fake already exists here.
    /// RewardedVideo.Ads is static, so it holds the fake of the test built last.
    /// </summary>
    protected BankFloorTest() => RewardedVideo.Ads = Ads;

    protected FakeRewardedAds Ads { get; } = new();

    /// <summary>
    /// Null until StartBank has started the scene, in spite of the non-null type; Game follows the
    /// same rule.
    /// </summary>
    protected PlayerData Player { get; private set; } = null!;

    protected GameData Game { get; private set; } = null!;

    /// <summary>
    /// Read from the static instance at each use, so it needs a running ItemsSystem; the "!" only
    /// quiets the compiler and checks nothing.
    /// </summary>
    protected ItemsSystem Items => ItemsSystem.i!;

    /// <summary>
    /// Set while the scene is being built, so SceneObjects can already use it, earlier than Player
    /// and Game.
    /// </summary>
    protected UpgradeScreens Screens { get; private set; } = null!;

    /// <summary>Builds more objects with the scene, before any system initializes.</summary>
    protected Action? SceneObjects { get; set; }

    /// <summary>
    /// The base is torn down first, while the services still run, and the container is stopped
    /// after it. An override in a derived test must call this one, or those two steps are skipped.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        TestServices.Stop();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Starts the gameplay state with the shared systems and <paramref name="systems"/>, in that order, after
    /// <paramref name="beforeStart"/> has put its records into the fresh saved progress.
    /// </summary>
    protected void StartBank(Action<PlayerData>? beforeStart, params Type[] systems)
    {
        // With null, nothing is written and the start sees whatever the preference store holds. A
        // given record starts as a new PlayerData and has to be stored before scene.Start, under
        // the same key that SavedText reads.
        if (beforeStart is not null)
        {
            var record = new PlayerData();
            beforeStart(record);
            Preferences.SetString(PlayerDataInstaller.SaveKey, RecordJson.ToJson(record));
        }
        var scene = new TestScene();
        // The start order is emptied first, so Gameplay is the only state in it.
        scene.StartOrder.Clear();
        scene.StartOrder.Add(EGamestate.Gameplay);
        scene.Screen(EGamestate.ItemsShared, typeof(ItemsScreenUI));
        scene.Screen(EGamestate.StoragesShared, typeof(StoragesScreenUI));
        // The screens are built before SceneObjects runs, so its objects can refer to them.
        // SceneObjects is read when this callback runs, so a test must set it before StartBank;
        // setting it later has no effect.
        scene.Extra = () =>
        {
            Screens = UpgradeScreens.Build();
            SceneObjects?.Invoke();
        };
        // The caller's systems come after the four shared ones: StartBank(typeof(X)) lists
        // SystemA, VibrationsSystem, RecordingSdkSystem, ItemsSystem, X.
        var gameplay = scene.State(EGamestate.Gameplay, [typeof(SystemA), typeof(VibrationsSystem), typeof(RecordingSdkSystem), typeof(ItemsSystem), .. systems])
            .WithScreens(EGamestate.UpgradesShared, EGamestate.UpgradeHubShared, EGamestate.UpgradeShopShared, EGamestate.PopupsShared);
        // Called with the gameplay state already described but nothing started, so an override can
        // still extend both.
        ConfigureScene(scene, gameplay);
        scene.Start(Engine);
        // SystemA is in the list above because the test takes its PlayerData and GameData from it,
        // which is possible only once the scene has started.
        var recorder = Bootstrap.GetSystem<SystemA>();
        Player = recorder.Player;
        Game = recorder.Game;
        // Registered after the start, so a system that looks for the Salary panel while it
        // initializes won't find this one.
        Game.ItemPanels[ItemType.Salary] = MakePanel();
    }

    protected void StartBank(params Type[] systems) => StartBank(null, systems);

    /// <summary>Adds to the scene before it starts (more screens, the game's config).</summary>
    protected virtual void ConfigureScene(TestScene scene, StateSpec gameplay)
    {
    }

    protected void SetMoney(int amount) => Items.SetItem(ItemType.Salary, amount, false);

    protected int Money => Items.GetItemAmount(ItemType.Salary);

    /// <summary>An initialized upgrade with a geometric price and, unless told otherwise, a zone child with a trigger.</summary>
    protected UpgradeComponent MakeUpgrade(
        string title, int uniqueId = 0, int startingPrice = 100, float progression = 1.15f, int startingLevel = 1, int maxLevel = 0,
        bool withZone = true, MissionType type = MissionType.None, Transform? parent = null, Action<GameObject>? configure = null)
    {
        // The root stays inactive until all fields and children are set, so that activation meets
        // a complete upgrade.
        var root = Inactive(title);
        if (parent is not null)
            root.Transform.SetParent(parent, false);
        var upgrade = root.AddComponent<UpgradeComponent>();
        upgrade.title = title;
        upgrade.titleKey = title;
        // Derived from the title: "Cash Desk 2" gives "cash_desk_2".
        upgrade.eventName = title.ToLowerInvariant().Replace(' ', '_');
        upgrade.uniqueID = uniqueId;
        upgrade.startingPrice = startingPrice;
        upgrade.priceProgression = progression;
        // priceFix, startingLevel and level all get the same number, so the upgrade stands at its
        // starting level. A test that needs them to differ changes them in configure.
        upgrade.priceFix = startingLevel;
        upgrade.startingLevel = startingLevel;
        upgrade.level = startingLevel;
        upgrade.maxLevel = maxLevel;
        upgrade.startingValue = 10;
        upgrade.valueProgression = 5;
        upgrade.type = type;
        if (withZone)
        {
            var zone = new GameObject("Zone");
            // The zone object is created active, so it goes under the inactive root before its
            // component is added; otherwise the component could wake before upgradeComponent is
            // set.
            zone.Transform.SetParent(root.Transform, false);
            zone.AddComponent<UpgradezoneComponent>().upgradeComponent = upgrade;
        }
        // Runs after the defaults and the zone, and before activation, so it can override any
        // field above or add components that wake together with the upgrade.
        configure?.Invoke(root);
        root.SetActive(true);
        // Comes last so that it works from the values configure left behind.
        upgrade.InitializeUpgrades();
        return upgrade;
    }

    /// <summary>The saved record's text as the preference store holds it.</summary>
    protected static string SavedText() => Preferences.GetString(PlayerDataInstaller.SaveKey);

    /// <summary>
    /// Switched off before any component is added; the caller must activate it when the setup is
    /// done.
    /// </summary>
    protected static GameObject Inactive(string name)
    {
        var gameObject = new GameObject(name);
        gameObject.SetActive(false);
        return gameObject;
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed.</summary>
    protected void Seconds(float seconds) => Engine.StepSeconds(seconds);

    private static ItemPanelUI MakePanel()
    {
        var panelObject = Inactive("Money Panel");
        var panel = panelObject.AddComponent<ItemPanelUI>();
        panelObject.SetActive(true);
        return panel;
    }
}

/// <summary>The upgrade and popup screens with their widgets, built in code.</summary>
public sealed class UpgradeScreens
{
    public UpgradesScreenUI Single { get; private init; } = null!;

    public UpgradeHubScreenUI Hub { get; private init; } = null!;

    public UpgradeShopScreenUI Shop { get; private init; } = null!;

    public PopupScreenUI Popups { get; private init; } = null!;

    /// <summary>
    /// All four screens share one canvas. The popup screen gets only its empty Root node, which is
    /// why the out value is dropped.
    /// </summary>
    public static UpgradeScreens Build()
    {
        var canvas = new GameObject("Upgrade Canvas");
        canvas.AddComponent<Canvas>();
        return new UpgradeScreens
        {
            Single = BuildSingle(canvas.Transform),
            Hub = BuildHub(canvas.Transform),
            Shop = BuildShop(canvas.Transform),
            Popups = Screen<PopupScreenUI>(canvas.Transform, EGamestate.PopupsShared, out _),
        };
    }

    /// <summary>A buy button with its price label and its three groups; not under any parent.</summary>
    public static PurchaseButtonUI BuildButton(Transform? parent)
    {
        // With a null parent the button stands alone; otherwise it hangs under the given panel,
        // card or row.
        var rect = Rect("Buy Button", parent);
        rect.GameObject.AddComponent<Image>();
        rect.GameObject.AddComponent<Button>();
        var button = rect.GameObject.AddComponent<PurchaseButtonUI>();
        var price = Rect("Price", rect);
        // The label is a child of the price group, so hiding the group hides the text too.
        button.pricePreset = price.GameObject;
        button.priceTexts = [Rect("Label", price).GameObject.AddComponent<Text>()];
        // Made in the buy look, as the designer leaves it.
        button.advertPreset = Rect("Advert", rect).GameObject;
        button.advertPreset.SetActive(false);
        button.noAdvertPreset = Rect("No Advert", rect).GameObject;
        button.noAdvertPreset.SetActive(false);
        // The three names differ, so a test can tell the button's looks apart by its background.
        button.buyBackground = "buy";
        button.advertBackground = "advert";
        button.nomoneyBackground = "nomoney";
        return button;
    }

    private static UpgradesScreenUI BuildSingle(Transform canvas)
    {
        var screen = Screen<UpgradesScreenUI>(canvas, EGamestate.UpgradesShared, out var root);
        var panel = Rect("Panel", root);
        panel.AnchoredPosition = new Vector2(0f, 200f);
        screen.mainPanel = panel;
        screen.purchaseButtonUI = BuildButton(panel);
        screen.mainIcon = Rect("Icon", panel).GameObject.AddComponent<Image>();
        screen.prevImage = Rect("Bar", panel).GameObject.AddComponent<Image>();
        screen.fillerImage = Rect("Fill", panel).GameObject.AddComponent<Image>();
        screen.titleText = Rect("Title", panel).GameObject.AddComponent<Text>();
        screen.valueText = Rect("Value", panel).GameObject.AddComponent<Text>();
        screen.purposeText = Rect("Purpose", panel).GameObject.AddComponent<Text>();
        screen.fillColors = [Color.White, new Color(0, 1, 0), new Color(0, 0, 1)];
        return screen;
    }

    private static UpgradeHubScreenUI BuildHub(Transform canvas)
    {
        var screen = Screen<UpgradeHubScreenUI>(canvas, EGamestate.UpgradeHubShared, out var root);
        var panel = Rect("Panel", root);
        screen.mainPanel = panel;
        screen.upgradeCardsRoot = Rect("Cards", panel);
        // Kept outside the Cards node, so the children of that node don't include the template. It
        // is switched off before the card component is added.
        var template = Rect("Card Template", null);
        template.GameObject.SetActive(false);
        var card = template.GameObject.AddComponent<UpgradeCardUI>();
        card.iconImage = Rect("Icon", template).GameObject.AddComponent<Image>();
        card.nameText = Rect("Name", template).GameObject.AddComponent<Text>();
        card.numberText = Rect("Number", template).GameObject.AddComponent<Text>();
        card.purchaseButton = BuildButton(template);
        screen.upgradeCardTemplate = card;
        return screen;
    }

    private static UpgradeShopScreenUI BuildShop(Transform canvas)
    {
        var screen = Screen<UpgradeShopScreenUI>(canvas, EGamestate.UpgradeShopShared, out var root);
        var panel = Rect("Panel", root);
        screen.mainPanel = panel;
        screen.tabHolder = Rect("Tabs", panel);
        screen.contentHolder = Rect("Content", panel);
        screen.exitButton = Rect("Exit", panel).GameObject.AddComponent<Button>();
        screen.activeTabSprite = "tab-on";
        screen.inactiveTabSprite = "tab-off";
        var tab = Rect("Tab Template", null);
        tab.GameObject.AddComponent<Image>();
        tab.GameObject.AddComponent<Button>();
        // No field is set to this text; it can be reached only as a child of the tab.
        Rect("Caption", tab).GameObject.AddComponent<Text>();
        screen.tabTemplate = tab.GameObject.AddComponent<TabButtonUI>();
        var row = Rect("Row Template", null);
        var shopRow = row.GameObject.AddComponent<ShopButtonUI>();
        shopRow.backgroundImage = Rect("Picture", row).GameObject.AddComponent<Image>();
        shopRow.titleText = Rect("Title", row).GameObject.AddComponent<Text>();
        shopRow.subtitleText = Rect("Subtitle", row).GameObject.AddComponent<Text>();
        shopRow.bubbleText = Rect("Bubble", row).GameObject.AddComponent<Text>();
        shopRow.mainButton = BuildButton(row);
        screen.buttonTemplate = shopRow;
        // Both templates are switched off only now, after their widgets are in place; they have no
        // parent, so they are not among the children of Tabs or Content.
        tab.GameObject.SetActive(false);
        row.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Makes two nested nodes, such as "PopupScreenUI" with "Root" inside, and hands back the inner
    /// one, because panels belong under Root and not directly under the screen's node.
    /// </summary>
    private static T Screen<T>(Transform canvas, EGamestate type, out RectTransform root) where T : UIScreen, new()
    {
        var screenRect = Rect(typeof(T).Name, canvas);
        var screen = screenRect.GameObject.AddComponent<T>();
        screen.type = type;
        root = Rect("Root", screenRect);
        return screen;
    }

    private static RectTransform Rect(string name, Transform? parent)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        if (parent is not null)
            rect.SetParent(parent, false);
        return rect;
    }
}
