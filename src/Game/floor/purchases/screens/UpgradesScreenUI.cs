using System.Globalization;
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The sliding panel of a single upgrade: its picture, name, level bar, the value (or level) now and next, or the
/// current look's purpose, and the buy button. Passes a usable press on to <see cref="UpgradeAction"/>, at most once
/// per <see cref="ClickCooldown"/>; an unusable one shakes the panel.
/// </summary>
public class UpgradesScreenUI : UIScreen
{
    /// <summary>Seconds between two handled presses.</summary>
    public const float ClickCooldown = 0.3f;

    /// <summary>How far below its place the panel waits while hidden.</summary>
    public const float HiddenOffset = 1024f;

    public RectTransform? mainPanel;

    public PurchaseButtonUI? purchaseButtonUI;

    /// <summary>Format with two places: this level's figure and the next level's.</summary>
    public string format = "{0} > {1}";

    /// <summary>Localization key of the format; when set, its translation takes the place of <see cref="format"/>.</summary>
    public string formatKey = "";

    public Image? mainIcon;

    /// <summary>The level bar's background block.</summary>
    public Image? prevImage;

    /// <summary>The level bar's fill.</summary>
    public Image? fillerImage;

    public Text? titleText;

    public Text? valueText;

    public Text? purposeText;

    /// <summary>Colour per block of five levels; at least two.</summary>
    public List<Color> fillColors = [];

    /// <summary>The purchase, set by the upgrade system.</summary>
    public Action? UpgradeAction;

    private static readonly Vector2 Nod = new(0f, 16f);
    private static readonly Vector2 Shake = new(24f, 0f);

    private float nextClick;
    private SlidingPanel? slide;
    private UpgradeComponent? currentUpgrade;
    private bool isClickBound;

    public UpgradeComponent? GetCurrentUpgrade() => currentUpgrade;

    public bool IsPanelShown() => mainPanel && mainPanel!.GameObject.ActiveSelf;

    /// <summary>Where the panel stands while shown.</summary>
    public Vector2 GetShownPosition() => slide?.ShownPosition ?? default;

    /// <summary>Shows the panel for <paramref name="upgrade"/> and slides it in with a punch.</summary>
    public void ShowPanel(UpgradeComponent upgrade)
    {
        currentUpgrade = upgrade;
        if (mainPanel is null)
            return;
        mainPanel.GameObject.SetActive(true);
        UpdateFillBar();
        if (mainIcon && !string.IsNullOrEmpty(upgrade.GetUpgradeSprite()))
            mainIcon!.Sprite = upgrade.GetUpgradeSprite();
        if (purchaseButtonUI)
        {
            purchaseButtonUI!.Initialize(upgrade);
            BindClick();
        }
        slide?.Show();
        RebuildPanelData();
    }

    /// <summary>Slides the panel out, then hides it.</summary>
    public void HidePanel() => slide?.Hide();

    /// <summary>A press of the buy button: squeezes it, then buys when usable or shakes the panel.</summary>
    public void UpgradeButtonClicked()
    {
        var now = Time.TimeSinceStart;
        if (now < nextClick || purchaseButtonUI is null)
            return;
        purchaseButtonUI.PressEffect();
        if (purchaseButtonUI.IsUsable())
            UpgradeAction?.Invoke();
        else
            ButtonFeedback();
        nextClick = now + ClickCooldown;
    }

    /// <summary>A nod after a purchase that can go on, a sideways shake otherwise.</summary>
    public void ButtonFeedback()
    {
        var canGoOn = purchaseButtonUI && purchaseButtonUI!.IsUsable() && currentUpgrade is { } upgrade && !upgrade.IsMaxed();
        if (canGoOn)
            slide?.Punch(Nod, 8);
        else
            slide?.Punch(Shake, 16);
    }

    /// <summary>Title, level bar and the value line (or the current look's purpose) of the shown upgrade.</summary>
    public void RebuildPanelData()
    {
        if (currentUpgrade is not { } upgrade)
            return;
        var visible = upgrade.GetLevel();
        var purpose = upgrade.GetCosmeticData()?.Purpose;
        // A look with a purpose explains the next step instead of the numbers; every other upgrade shows the numbers.
        var hasPurpose = !string.IsNullOrEmpty(purpose);
        SetShown(valueText, !hasPurpose);
        SetShown(prevImage, !hasPurpose);
        SetShown(fillerImage, !hasPurpose);
        SetShown(purposeText, hasPurpose);
        if (hasPurpose && purposeText)
            FloorTexts.Show(purposeText, purpose!);
        FloorTexts.Show(titleText, upgrade.Title);
        UpdateFillBar();
        if (!valueText)
            return;
        var (now, next) = upgrade.HasValue()
            ? (upgrade.GetValue(visible).ConvertToBigNumberString(), upgrade.GetValue(visible + 1).ConvertToBigNumberString())
            : (visible.ToString(CultureInfo.InvariantCulture), (visible + 1).ToString(CultureInfo.InvariantCulture));
        if (formatKey.Length > 0)
            FloorTexts.ShowFormat(valueText, FloorTexts.Of(formatKey), now, next);
        else
            valueText!.Value = string.Format(CultureInfo.InvariantCulture, format, now, next);
    }

    /// <summary>Fills the bar to the share of the current block of five levels, in that block's colours.</summary>
    public void UpdateFillBar()
    {
        if (currentUpgrade is null || fillerImage is null)
            return;
        var visible = currentUpgrade.GetLevel();
        if (fillerImage.FillAmount == 1f)
            fillerImage.FillAmount = 0f;
        fillerImage.FillTo(BarFill(visible), 0.2f);
        var count = fillColors.Count;
        if (count == 0)
            return;
        var block = visible / 5;
        if (prevImage)
            prevImage!.Color = fillColors[Math.Clamp(block, 0, count - 1)];
        fillerImage.Color = fillColors[Math.Clamp(block + 1, 0, count - 1)];
    }

    /// <summary>The bar's fill at visible level <paramref name="visibleLevel"/>: its share of the current block of five, 0 at every multiple of 5.</summary>
    public static float BarFill(int visibleLevel) => visibleLevel * 0.2f - visibleLevel / 5;

    protected override void Start()
    {
        if (mainPanel is not null)
            slide = new SlidingPanel(mainPanel, HiddenOffset, Ease.OutQuad);
    }

    private void BindClick()
    {
        if (isClickBound || purchaseButtonUI!.GetButton() is not { } button)
            return;
        isClickBound = true;
        button.OnClick.AddListener(UpgradeButtonClicked);
    }

    private static void SetShown(Component? part, bool shown)
    {
        if (part)
            part!.GameObject.SetActive(shown);
    }
}
