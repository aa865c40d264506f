using System.Globalization;
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The panel of an upgrade shop: a tab per shop tab (the last one made stands first and opens) and, under the open
/// tab, a row per upgrade that has reached the shop's minimum level. A usable press goes to <see cref="OnBuyClicked"/>
/// with the row, at most once per <see cref="ClickCooldown"/>; the exit button goes to <see cref="OnExitClicked"/>.
/// Tabs and rows are made when the panel opens and destroyed when its slide out ends.
/// </summary>
public class UpgradeShopScreenUI : UIScreen
{
    /// <summary>Seconds between two handled presses.</summary>
    public const float ClickCooldown = 0.3f;

    /// <summary>How far below its place the panel waits while hidden.</summary>
    public const float HiddenOffset = 2048f;

    private static readonly Vector2 TabNod = new(0f, 32f);
    private static readonly Vector2 Nod = new(0f, 16f);
    private static readonly Vector2 Shake = new(24f, 0f);

    public RectTransform? mainPanel;

    /// <summary>Where the tabs go.</summary>
    public Transform? tabHolder;

    /// <summary>Where the rows go.</summary>
    public Transform? contentHolder;

    public Button? exitButton;

    public string activeTabSprite = "";

    public string inactiveTabSprite = "";

    /// <summary>The tab to copy: an image, a button and a caption label among its children.</summary>
    public TabButtonUI? tabTemplate;

    /// <summary>The row to copy.</summary>
    public ShopButtonUI? buttonTemplate;

    /// <summary>The shop system's close operation.</summary>
    public Action? OnExitClicked;

    /// <summary>The purchase, set by the shop system: the row's upgrade and the row.</summary>
    public Action<UpgradeComponent, ShopButtonUI>? OnBuyClicked;

    private readonly Dictionary<TabButtonUI, List<ShopButtonUI>> tabsUpgradesDictionary = [];
    private readonly List<TabButtonUI> tabs = [];
    private float nextClick;
    private SlidingPanel? slide;
    private TabButtonUI? lastActiveTab;
    private ShopComponent? currentShop;

    public ShopComponent? GetCurrentShop() => currentShop;

    /// <summary>The open tab.</summary>
    public TabButtonUI? GetActiveTab() => lastActiveTab;

    /// <summary>The tabs in sibling order (the first stands first).</summary>
    public IEnumerable<TabButtonUI> GetTabs() => tabs.Where(static tab => tab).OrderBy(static tab => tab.Transform.GetSiblingIndex());

    /// <summary>The rows of <paramref name="tab"/>, in row order.</summary>
    public IReadOnlyList<ShopButtonUI> GetRows(TabButtonUI tab) => tabsUpgradesDictionary.TryGetValue(tab, out var rows) ? rows : [];

    public override void Subscribe()
    {
        exitButton?.OnClick.RemoveListener(ExitClicked);
        exitButton?.OnClick.AddListener(ExitClicked);
    }

    /// <summary>Builds the tabs and rows of <paramref name="shop"/> and slides the panel in.</summary>
    public void ShowPanel(ShopComponent shop)
    {
        currentShop = shop;
        if (slide is null)
            return;
        mainPanel!.GameObject.SetActive(true);
        CreateButtons();
        slide.Show();
    }

    /// <summary>Forgets the shop at once, slides out, then destroys tabs and rows and hides the panel.</summary>
    public void HidePanel()
    {
        currentShop = null;
        slide?.Hide();
    }

    /// <summary>
    /// A tab per shop tab, each put first among its siblings, and a hidden row per upgrade of the tab at or above the
    /// shop's minimum level; then the last tab made (the one standing first) opens.
    /// </summary>
    public void CreateButtons()
    {
        if (currentShop is null || tabTemplate is null || buttonTemplate is null || tabHolder is null || contentHolder is null)
            return;
        // Tabs of an earlier opening whose slide out was cut short go first, so none is left behind.
        DestroyButtons();
        foreach (var data in currentShop.GetData())
        {
            var tab = Instantiate(tabTemplate, tabHolder);
            tab.GameObject.SetActive(true);
            tab.Transform.SetAsFirstSibling();
            tab.GetComponent<Button>()?.OnClick.AddListener(new TabPress(this, tab).Press);
            if (tab.GetComponent<Image>() is { } image)
                image.Type = ImageType.Sliced;
            lastActiveTab = tab;
            if (tab.GetComponentInChildren<Text>() is { } caption)
                FloorTexts.Show(caption, data.Name);
            var rows = new List<ShopButtonUI>();
            foreach (var upgrade in data.Upgrades)
            {
                if (!upgrade || upgrade.GetLevel() < currentShop.GetMinLevel())
                    continue;
                var row = Instantiate(buttonTemplate, contentHolder);
                row.SetUpgrade(upgrade);
                row.GameObject.SetActive(false);
                if (row.GetPurchaseButton() is { } button)
                {
                    button.GetButton()?.OnClick.AddListener(new RowPress(this, row).Press);
                    button.Initialize(upgrade);
                }
                rows.Add(row);
            }
            tabs.Add(tab);
            tabsUpgradesDictionary[tab] = rows;
        }
        if (lastActiveTab)
            ActivateTab(lastActiveTab!);
    }

    public void DestroyButtons()
    {
        foreach (var tab in tabs)
        {
            if (tab)
                Destroy(tab.GameObject);
            if (!tabsUpgradesDictionary.TryGetValue(tab, out var rows))
                continue;
            foreach (var row in rows)
            {
                if (row)
                    Destroy(row.GameObject);
            }
        }
        tabs.Clear();
        tabsUpgradesDictionary.Clear();
    }

    public void TabClicked(TabButtonUI tab)
    {
        lastActiveTab = tab;
        ActivateTab(tab);
    }

    /// <summary>Shows only the rows of <paramref name="tab"/> (when it is the remembered open tab) and marks it active.</summary>
    public void ActivateTab(TabButtonUI tab)
    {
        if (tab != lastActiveTab)
            return;
        foreach (var (other, rows) in tabsUpgradesDictionary)
        {
            foreach (var row in rows)
            {
                if (row)
                    row.GameObject.SetActive(false);
            }
            if (other && other.GetComponent<Image>() is { } image)
                image.Sprite = inactiveTabSprite;
        }
        foreach (var row in GetRows(tab))
        {
            if (row)
                row.GameObject.SetActive(true);
        }
        Tweening.Rewind(tab.Transform);
        Tweening.Kill(tab.Transform);
        tab.Transform.PunchScale(new Vector3(-0.1f), 0.2f, 4, 1f);
        slide?.Punch(TabNod, 8);
        if (tab.GetComponent<Image>() is { } active)
            active.Sprite = activeTabSprite;
        RebuildContentButtons();
    }

    /// <summary>Each row of the open tab: shown while its upgrade is active, with its name, level line or entity text, picture and level.</summary>
    public void RebuildContentButtons()
    {
        if (lastActiveTab is null)
            return;
        foreach (var row in GetRows(lastActiveTab))
        {
            if (!row || row.GetUpgrade() is not { } upgrade)
                continue;
            row.GameObject.SetActive(upgrade.GameObject.ActiveInHierarchy);
            var level = upgrade.GetLevel().ToString(CultureInfo.InvariantCulture);
            FloorTexts.Show(row.GetTitleText(), upgrade.Title);
            if (row.GetDescriptionText() is { } subtitle)
            {
                if (upgrade.GetEntity() is { } entity && entity)
                    subtitle.Value = entity.GetInformation();
                else
                    FloorTexts.Show(subtitle, FloorTexts.Of("ui.misc.level"), " " + level);
            }
            if (row.GetBackgroundImage() is { } picture)
                picture.Sprite = upgrade.GetIcon();
            if (row.GetBubbleText() is { } bubble)
                bubble.Value = level;
        }
    }

    /// <summary>A nod and a row punch after a purchase that can go on, a sideways shake otherwise.</summary>
    public void PanelFeedback(ShopButtonUI? row)
    {
        var canGoOn = row && row!.GetPurchaseButton() is { } button && button.IsUsable()
            && row.GetUpgrade() is { } upgrade && !upgrade.IsMaxed();
        if (!canGoOn)
        {
            slide?.Punch(Shake, 16);
            return;
        }
        slide?.Punch(Nod, 8);
        Tweening.Rewind(row!.Transform);
        Tweening.Kill(row.Transform);
        row.Transform.PunchScale(new Vector3(0.1f), 0.3f, 6, 2f);
    }

    /// <summary>A press of a row's button: squeezes it and passes a usable press on.</summary>
    public void BuyClicked(ShopButtonUI row)
    {
        var now = Time.TimeSinceStart;
        if (now < nextClick || row.GetPurchaseButton() is not { } button)
            return;
        button.PressEffect();
        if (button.IsUsable() && row.GetUpgrade() is { } upgrade)
            OnBuyClicked?.Invoke(upgrade, row);
        nextClick = now + ClickCooldown;
    }

    public void ExitClicked() => OnExitClicked?.Invoke();

    protected override void Start()
    {
        if (mainPanel is not null)
            slide = new SlidingPanel(mainPanel, HiddenOffset, Ease.InOutBack, DestroyButtons);
    }

    private sealed class TabPress(UpgradeShopScreenUI screen, TabButtonUI tab)
    {
        public void Press() => screen.TabClicked(tab);
    }

    private sealed class RowPress(UpgradeShopScreenUI screen, ShopButtonUI row)
    {
        public void Press() => screen.BuyClicked(row);
    }
}
