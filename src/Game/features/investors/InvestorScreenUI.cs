using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The investor panel: the level the deal asks for and whether the bank's protection meets it; a good deal shows the
/// get button with the gift, a bad one the lose button with the fine and the button that raises the protection.
/// </summary>
/// <remarks>The panel's texts are fixed English. Main thread only.</remarks>
public class InvestorScreenUI : UIScreen
{
    public const float ParkOffset = 1024f;

    public const string WeakText = "Protection\nLevel is Too Weak";

    public const string OkText = "Protection\nLevel Ok";

    public RectTransform? mainPanel;

    public Color badColor = new(0.9f, 0.25f, 0.2f);

    public Color goodColor = new(0.3f, 0.8f, 0.3f);

    public Text? titleText;

    public Text? levelText;

    public Text? descriptionText;

    public Text? getButtonText;

    public Text? loseButtonText;

    public Button? getButton;

    public Button? loseButton;

    public Button? advertButton;

    public GameObject? badIcon;

    public GameObject? goodIcon;

    private SlidingPanel? panel;
    private InvestorInteractionData? interactionData;

    public Action? GetClicked;

    public Action? LoseClicked;

    public Action? AdvertClicked;

    public InvestorInteractionData? GetInteractionData() => interactionData;

    public bool IsPanelShown() => panel is { IsShown: true };

    public override void Subscribe()
    {
        base.Subscribe();
        if (getButton)
            getButton!.OnClick.AddListener(GetButtonAction);
        if (loseButton)
            loseButton!.OnClick.AddListener(LoseButtonAction);
        if (advertButton)
            advertButton!.OnClick.AddListener(AdvertButtonAction);
    }

    public void GetButtonAction()
    {
        GetClicked?.Invoke();
        HidePanel();
    }

    public void LoseButtonAction()
    {
        LoseClicked?.Invoke();
        HidePanel();
    }

    public void AdvertButtonAction()
    {
        if (mainPanel is not null)
        {
            Tweening.Kill(mainPanel, complete: true);
            mainPanel.PunchScale(new Vector3(0.1f), 0.2f, 8, 1f);
        }
        AdvertClicked?.Invoke();
    }

    public void ShowPanel(InvestorInteractionData deal)
    {
        interactionData = deal;
        Panel().Show();
        RebuildPanelData();
    }

    public void HidePanel()
    {
        if (panel is { IsShown: true })
            panel.Hide();
    }

    /// <summary>Writes the shown deal: the bad look first, then the good one over it when the deal is good.</summary>
    public void RebuildPanelData()
    {
        if (interactionData is not { } deal)
            return;
        SetActive(badIcon, !deal.IsGood);
        SetActive(goodIcon, deal.IsGood);
        if (levelText)
        {
            levelText!.Value = "Level " + deal.RequiredLevel.ToString(NumberTexts.Culture);
            levelText.Color = deal.IsGood ? goodColor : badColor;
        }
        if (descriptionText)
            descriptionText!.Value = deal.IsGood ? OkText : WeakText;
        if (loseButtonText)
            loseButtonText!.Value = ((float)deal.FineMoney).ConvertToBigNumberString() + "$";
        if (getButtonText)
            getButtonText!.Value = ((float)deal.RewardMoney).ConvertToBigNumberString() + "$";
        SetShown(getButton, deal.IsGood);
        SetShown(loseButton, !deal.IsGood);
        SetShown(advertButton, !deal.IsGood);
    }

    protected override void Start() => Panel();

    private SlidingPanel Panel() =>
        panel ??= new SlidingPanel(mainPanel ?? throw new InvalidOperationException($"'{Name}' has no main panel."), ParkOffset);

    private static void SetShown(Button? button, bool shown)
    {
        if (button)
            SetActive(button!.GameObject, shown);
    }

    private static void SetActive(GameObject? gameObject, bool value)
    {
        if (gameObject && gameObject!.ActiveSelf != value)
            gameObject.SetActive(value);
    }
}
