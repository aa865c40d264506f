using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The VIP panel, sliding up with the offer's part shown, its accept button (video or free look) and its refuse
/// button; the no-video element shows while no video is ready.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class VipScreenUI : UIScreen
{
    /// <summary>Units the panel is parked below its shown position.</summary>
    public const float ParkOffset = 1024f;

    public RectTransform? mainPanel;

    public RectTransform? bonusPanel;

    public List<VipContent> vipContents = [];

    public Button? advertButton;

    public Button? refuseButton;

    /// <summary>Shown (scale 1) while no video is ready, else scaled to 0.</summary>
    public Transform? NoAdvertButton;

    public string freeButtonSprite = "";

    public Image? buttonImage;

    public GameObject? buttonFreeTexts;

    public GameObject? buttonAdvertTexts;

    public Image? bonusImageFiller;

    public Text? bonusTimeText;

    public Transform? ReviewModeTextNormal;

    public Text? IncomeCount;

    private readonly Dictionary<EVipOffer, VipContent> contentInOffers = [];
    private SlidingPanel? panel;
    private Vector2 bonusPosition;
    private Vector2 bonusDisplacedPosition;
    private EVipOffer shownOffer;

    public Action? OnAdvertClicked;

    public Action? OnRefuseClicked;

    public bool IsPanelShown() => panel is { IsShown: true };

    public EVipOffer GetShownOffer() => shownOffer;

    /// <summary>The content of <paramref name="offer"/> (the first listed), or null.</summary>
    public VipContent? GetVipOfferContent(EVipOffer offer) => contentInOffers.GetValueOrDefault(offer);

    public bool IsFreeLook() => buttonFreeTexts && buttonFreeTexts!.ActiveSelf;

    public override void Subscribe()
    {
        base.Subscribe();
        if (advertButton)
            advertButton!.OnClick.AddListener(AdvertButton);
        if (refuseButton)
            refuseButton!.OnClick.AddListener(RefuseButton);
    }

    public void AdvertButton()
    {
        ButtonPunch.Play((advertButton ?? (Component)this).Transform);
        OnAdvertClicked?.Invoke();
    }

    public void RefuseButton()
    {
        OnRefuseClicked?.Invoke();
        HidePanel();
    }

    /// <summary>Slides the panel in with only the offer's part switched on.</summary>
    public void ShowPanel(EVipOffer offer)
    {
        shownOffer = offer;
        Panel().Show();
        foreach (var content in vipContents)
        {
            if (content.ContentObject)
                content.ContentObject!.SetActive(false);
        }
        if (GetVipOfferContent(offer)?.ContentObject is { } shown && shown)
            shown.SetActive(true);
    }

    public void HidePanel()
    {
        if (panel is { IsShown: true })
            panel.Hide();
    }

    /// <summary>The accept button takes its free look for the rest of the scene.</summary>
    public void EnableFreeButton()
    {
        if (buttonImage && freeButtonSprite.Length > 0)
            buttonImage!.Sprite = freeButtonSprite;
        if (buttonFreeTexts)
            buttonFreeTexts!.SetActive(true);
        if (buttonAdvertTexts)
            buttonAdvertTexts!.SetActive(false);
    }

    /// <summary>Shows the no-video element (scale 1) or hides it (scale 0).</summary>
    public void SetNoAdvertShown(bool shown)
    {
        if (NoAdvertButton is null)
            return;
        var scale = shown ? Vector3.One : Vector3.Zero;
        if (NoAdvertButton.LocalScale != scale)
            NoAdvertButton.LocalScale = scale;
    }

    public void ShowBonus()
    {
        if (bonusPanel is null)
            return;
        Tweening.Kill(bonusPanel);
        Tweening.Sequence()
            .Append(bonusPanel.AnchoredMoveTo(bonusPosition, SlidingPanel.MoveTime).SetEase(Ease.InOutBack))
            .Append(bonusPanel.PunchAnchoredPosition(SlidingPanel.ArrivalPunch, 0.6f, 4, 2f))
            .SetTarget(bonusPanel);
    }

    public void HideBonus()
    {
        if (bonusPanel is null)
            return;
        Tweening.Kill(bonusPanel);
        bonusPanel.AnchoredMoveTo(bonusDisplacedPosition, SlidingPanel.MoveTime).SetEase(Ease.InOutBack);
    }

    public void UpdateBonus(float fill, float seconds)
    {
        if (bonusTimeText)
            bonusTimeText!.Value = CountdownTexts.Get((int)Math.Round(seconds, MidpointRounding.ToEven));
        if (bonusImageFiller)
            bonusImageFiller!.FillAmount = fill;
    }

    protected override void Start()
    {
        Panel();
        StartRoutine(ReviewModeLabels.Register(ReviewModeTextNormal));
        if (bonusPanel is not null)
        {
            bonusPosition = bonusPanel.AnchoredPosition;
            bonusDisplacedPosition = bonusPosition + new Vector2(512f, 0f);
            bonusPanel.AnchoredPosition = bonusDisplacedPosition;
        }
        contentInOffers.Clear();
        foreach (var content in vipContents)
            contentInOffers.TryAdd(content.Offer, content);
    }

    private SlidingPanel Panel() =>
        panel ??= new SlidingPanel(mainPanel ?? throw new InvalidOperationException($"'{Name}' has no main panel."), ParkOffset);
}
