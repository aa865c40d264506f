using System.Collections;
using System.Globalization;
using Brannoc;
using Kestle;

/// <summary>
/// The buy button of every upgrade offer: shows the next price and one of four looks (buy, watch a video, not
/// enough money, no video available) for the current money, and refreshes itself whenever money changes and 0.4 s
/// after a video ends. Screens pass a press on only when <see cref="IsUsable"/>.
/// </summary>
/// <remarks>Enabled buttons are in <see cref="Hashset"/>. Main thread only.</remarks>
public class PurchaseButtonUI : Behaviour
{
    /// <summary>Seconds after a video ends before the look is refreshed (the ads facade's readiness has moved on by then).</summary>
    public const float VideoRefreshDelay = 0.4f;

    /// <summary>The buttons that are enabled now.</summary>
    public static readonly ClassWideSet<PurchaseButtonUI> Hashset = new();

    /// <summary>The price with its money icon.</summary>
    public GameObject? pricePreset;

    /// <summary>The video offer.</summary>
    public GameObject? advertPreset;

    /// <summary>The notice that no video is available.</summary>
    public GameObject? noAdvertPreset;

    public UpgradeComponent? upgradeComponent;

    /// <summary>Format of the price labels, with one place: the price.</summary>
    public string currentFormat = "{0}";

    // The last price text made, and the price and format it was made from.
    private string? priceText;
    private int priceTextAmount;
    private string? priceTextFormat;

    public List<Text> priceTexts = [];

    public Transform? ReviewModeTextNormal;

    public Transform? ReviewModeTextNoNormal;

    public string buyBackground = "";

    public string advertBackground = "";

    public string nomoneyBackground = "";

    /// <summary>The last price shown.</summary>
    public int price;

    private Image? image;
    private Button? button;
    private RectTransform? rectTransform;
    private bool hasParts;
    private ButtonState currentState = ButtonState.Buy;
    private bool reviewLabelsRegistered;

    /// <summary>Binds <paramref name="upgrade"/>, shows its price and look, and hands the review-mode labels on once.</summary>
    public void Initialize(UpgradeComponent upgrade)
    {
        upgradeComponent = upgrade;
        SetupPrice(upgrade.GetPrice());
        UpdateState();
        if (reviewLabelsRegistered || SdkSystem.i is not { } sdk)
            return;
        reviewLabelsRegistered = true;
        if (ReviewModeTextNormal)
            sdk.AddVideoText(ReviewModeTextNormal!);
        if (ReviewModeTextNoNormal)
            sdk.AddVideoText(ReviewModeTextNoNormal!);
    }

    /// <summary>
    /// The look for the current money: buy when affordable; otherwise not-enough-money with the no-video option
    /// bought, a video offer when one is ready, else the no-video notice; a current look with a purpose never offers
    /// a video. Does nothing with no upgrade bound.
    /// </summary>
    public void UpdateState()
    {
        if (upgradeComponent is null)
            return;
        SetupPrice(upgradeComponent.GetPrice());
        if (ItemsSystem.i is { } items && items.HasItemAmount(ItemType.Salary, price))
        {
            SetupState(ButtonState.Buy);
        }
        else
        {
            if (SdkSystem.i is { } sdk && sdk.IsNoRvsEnabled())
                SetupState(ButtonState.NoMoney);
            else
                SetupState(RewardedVideo.IsAnyReady() ? ButtonState.Advert : ButtonState.NoAdvert);
            if (!string.IsNullOrEmpty(upgradeComponent.GetCosmeticData()?.Purpose))
                SetupState(ButtonState.NoMoney);
        }
        UpdateText();
    }

    /// <summary>Remembers <paramref name="amount"/> and writes it into every price label.</summary>
    /// <remarks>Runs on every money change: the price text is made again only when the price or the format changed.</remarks>
    public void SetupPrice(int amount)
    {
        price = amount;
        if (priceText is null || amount != priceTextAmount || !ReferenceEquals(currentFormat, priceTextFormat))
        {
            priceText = string.Format(CultureInfo.InvariantCulture, currentFormat, ((float)amount).ConvertToBigNumberString());
            priceTextAmount = amount;
            priceTextFormat = currentFormat;
        }
        SetPriceLabels(priceText);
    }

    /// <summary>Shows the groups and background of <paramref name="state"/>; nothing without an image or when unchanged.</summary>
    public void SetupState(ButtonState state)
    {
        FindParts();
        if (!image || state == currentState)
            return;
        currentState = state;
        image!.Sprite = state switch
        {
            ButtonState.Buy => buyBackground,
            ButtonState.Advert => advertBackground,
            _ => nomoneyBackground,
        };
        Show(pricePreset, state is ButtonState.Buy or ButtonState.NoMoney);
        Show(advertPreset, state == ButtonState.Advert);
        Show(noAdvertPreset, state == ButtonState.NoAdvert);
    }

    /// <summary>A free price reads as free; a maxed upgrade reads as maxed with the buy look.</summary>
    public void UpdateText()
    {
        if (upgradeComponent is null)
            return;
        if (price <= 0)
            ShowPriceLabels(FloorTexts.Of("ui.button.free"));
        if (upgradeComponent.IsMaxed())
        {
            SetupState(ButtonState.Buy);
            ShowPriceLabels(FloorTexts.Of("ui.button.maxed"));
        }
    }

    /// <summary>A press reaches the purchase unless the look is not-enough-money.</summary>
    public bool IsUsable() => currentState != ButtonState.NoMoney;

    /// <summary>A short squeeze of the button.</summary>
    public void PressEffect()
    {
        FindParts();
        if (rectTransform is not null)
            ButtonPunch.Play(rectTransform);
    }

    public Button? GetButton()
    {
        FindParts();
        return button;
    }

    public ButtonState GetState() => currentState;

    public UpgradeComponent? GetUpgrade() => upgradeComponent;

    public void SetUpgrade(UpgradeComponent? upgrade) => upgradeComponent = upgrade;

    /// <summary>Refreshes every enabled button (after the no-video option was bought).</summary>
    public static void UpdateAll()
    {
        foreach (var button in Hashset)
            button.UpdateState();
    }

    protected override void Awake()
    {
        FindParts();
    }

    protected override void OnEnable()
    {
        Listen(GameServices.Current.VideoFailed, RefreshLater);
        Listen(GameServices.Current.VideoSucceeded, RefreshLater);
        Listen(ItemsSystem.OnItemAdded, UpdateState);
        Hashset.Add(this);
    }

    protected override void OnDisable()
    {
        Hashset.Remove(this);
    }

    protected override void OnDestroy() => Hashset.Remove(this);

    private void RefreshLater()
    {
        if (IsActiveAndEnabled)
            StartRoutine(RefreshAfterVideo());
    }

    private IEnumerator RefreshAfterVideo()
    {
        yield return new WaitForSeconds(VideoRefreshDelay);
        UpdateState();
    }

    // A row is bound while its object is still inactive, before it wakes; its parts are looked up on first use.
    private void FindParts()
    {
        if (hasParts)
            return;
        hasParts = true;
        image = GetComponent<Image>();
        button = GetComponent<Button>();
        rectTransform = Transform as RectTransform;
    }

    private void SetPriceLabels(string text)
    {
        foreach (var label in priceTexts)
        {
            if (label)
                label.Value = text;
        }
    }

    private void ShowPriceLabels(FloorText text)
    {
        foreach (var label in priceTexts)
            FloorTexts.Show(label, text);
    }

    private static void Show(GameObject? group, bool shown)
    {
        if (group)
            group!.SetActive(shown);
    }
}
