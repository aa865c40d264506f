using System.Globalization;
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The panel of an upgrade hub: one card per upgrade of the hub, each with its own buy button. A usable press goes
/// to <see cref="UpgradeAction"/> with the card, at most once per <see cref="clickCooldown"/>; an unusable one is
/// ignored. Cards are made when the panel opens and destroyed when its slide out ends.
/// </summary>
public class UpgradeHubScreenUI : UIScreen
{
    /// <summary>How far below its place the panel waits while hidden.</summary>
    public const float HiddenOffset = 1024f;

    private static readonly Vector2 Nod = new(0f, 32f);
    private static readonly Vector2 Shake = new(24f, 0f);

    public RectTransform? mainPanel;

    /// <summary>The card to copy.</summary>
    public UpgradeCardUI? upgradeCardTemplate;

    /// <summary>Where the cards go.</summary>
    public Transform? upgradeCardsRoot;

    /// <summary>Seconds between two handled presses.</summary>
    public float clickCooldown = 0.3f;

    /// <summary>The purchase, set by the hub system: the card's upgrade and the card.</summary>
    public Action<UpgradeComponent, UpgradeCardUI>? UpgradeAction;

    private readonly List<UpgradeCardUI> cards = [];
    private SlidingPanel? slide;
    private float nextClick;
    private HubComponent? currentHub;

    public HubComponent? GetCurrentHub() => currentHub;

    /// <summary>The live cards, in hub order.</summary>
    public IReadOnlyList<UpgradeCardUI> GetCards() => cards;

    /// <summary>Replaces the cards with those of <paramref name="hub"/> and slides the panel in.</summary>
    public void ShowPanel(HubComponent hub)
    {
        DestroyUpgradeCards();
        if (slide is null)
            return;
        slide.Show();
        currentHub = hub;
        CreateUpgradeCards(hub);
        RebuildUpgradeCards();
    }

    /// <summary>Forgets the hub at once, slides out, then destroys the cards and hides the panel.</summary>
    public void HidePanel()
    {
        currentHub = null;
        slide?.Hide();
    }

    /// <summary>One card per upgrade of <paramref name="hub"/>, in order, each with its buy button bound.</summary>
    public void CreateUpgradeCards(HubComponent hub)
    {
        if (upgradeCardTemplate is null || upgradeCardsRoot is null)
            return;
        foreach (var upgrade in hub.GetUpgrades())
        {
            if (!upgrade)
                continue;
            var card = Instantiate(upgradeCardTemplate, upgradeCardsRoot);
            card.GameObject.SetActive(true);
            card.SetUpgradeComponent(upgrade);
            if (card.GetPurchaseButton() is { } button)
            {
                button.Initialize(upgrade);
                button.GetButton()?.OnClick.AddListener(new CardPress(this, card).Press);
            }
            if (card.GetIcon() is { } icon && !string.IsNullOrEmpty(upgrade.GetIcon()))
                icon.Sprite = upgrade.GetIcon();
            cards.Add(card);
        }
    }

    /// <summary>Names and levels on every card; a card hides when its upgrade is maxed and hides so, or is not active.</summary>
    public void RebuildUpgradeCards()
    {
        foreach (var card in cards)
        {
            if (!card || card.GetUpgradeComponent() is not { } upgrade)
                continue;
            card.GameObject.SetActive(true);
            FloorTexts.Show(card.GetName(), upgrade.Title);
            if (card.GetNumber() is { } number)
                number.Value = upgrade.GetLevel().ToString(CultureInfo.InvariantCulture);
            if (upgrade.ShouldHide() || !upgrade.GameObject.ActiveInHierarchy)
                card.GameObject.SetActive(false);
        }
    }

    public void DestroyUpgradeCards()
    {
        foreach (var card in cards)
        {
            if (card)
                Destroy(card.GameObject);
        }
        cards.Clear();
    }

    /// <summary>A press of a card's button: squeezes it and passes a usable press on.</summary>
    public void ButtonClicked(UpgradeCardUI card)
    {
        var now = Time.TimeSinceStart;
        if (now < nextClick || card.GetPurchaseButton() is not { } button)
            return;
        button.PressEffect();
        if (button.IsUsable() && card.GetUpgradeComponent() is { } upgrade)
            UpgradeAction?.Invoke(upgrade, card);
        nextClick = now + clickCooldown;
    }

    /// <summary>A nod after a purchase that can go on, a sideways shake otherwise.</summary>
    public void PanelFeedback(UpgradeCardUI? card)
    {
        var canGoOn = card && card!.GetPurchaseButton() is { } button && button.IsUsable()
            && card.GetUpgradeComponent() is { } upgrade && !upgrade.IsMaxed();
        if (canGoOn)
            slide?.Punch(Nod, 8);
        else
            slide?.Punch(Shake, 16);
    }

    protected override void Start()
    {
        if (mainPanel is not null)
            slide = new SlidingPanel(mainPanel, HiddenOffset, Ease.InOutBack, DestroyUpgradeCards);
    }

    private sealed class CardPress(UpgradeHubScreenUI screen, UpgradeCardUI card)
    {
        public void Press() => screen.ButtonClicked(card);
    }
}
