using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The missions screen: the mini panel at the top with the current mission and its progress bar, the claim button
/// that shows when the goal is met, and the banner with the reward and its claim button.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class MissionsScreenUI : UIScreen
{
    /// <summary>Units the mini panel is moved up when it slides off screen.</summary>
    public const float MiniPanelDisplacement = 1024f;

    public RectTransform? MissionPanel;
    public Text? MissionDescriptionText;
    public Text? MissionRewardText;
    public Image? MissionIcon;
    public Button? MissionClaimButton;

    public GameObject? MiniPanel;
    public RectTransform? MiniPanelRect;
    public Text? MiniMissionDescriptionText;
    public Image? MiniMissionIcon;
    public Image? ProgressBarImage;
    public Button? MiniMissionClaimButton;

    /// <summary>The reward's format; "{0}" is the reward count.</summary>
    public string rewardFormat = "Get: {0}$";

    /// <summary>Localization key of the reward's leading word.</summary>
    public string rewardKey = "ui.menu.minigames.get";

    private bool showedBanner;
    private bool isSetUp;
    private Vector2 bannerPosition;
    private Vector2 miniPanelPosition;
    private Vector2 miniPanelDisplacedPosition;
    private Mission? bannerMission;
    private Action? claim;

    public bool IsBannerShown() => showedBanner;

    public Mission? GetBannerMission() => bannerMission;

    public override void Subscribe()
    {
        base.Subscribe();
        if (MiniMissionClaimButton)
            MiniMissionClaimButton!.OnClick.AddListener(MiniClaimPressed);
        if (MissionClaimButton)
            MissionClaimButton!.OnClick.AddListener(ClaimPressed);
    }

    /// <summary>Shows the mini panel for <paramref name="mission"/>; complete, it gives way to the claim button, which opens the banner.</summary>
    public void ShowMiniPanel(Mission mission, bool complete, Action onClaim)
    {
        SetUp();
        MiniPanel?.SetActive(true);
        if (MiniMissionDescriptionText)
            MiniMissionDescriptionText!.Value = Describe(mission);
        if (MiniMissionIcon)
            MiniMissionIcon!.Sprite = mission.icon;
        bannerMission = mission;
        claim = onClaim;
        if (!complete)
        {
            MiniMissionClaimButton?.GameObject.SetActive(false);
            return;
        }
        MiniPanel?.SetActive(false);
        if (!showedBanner)
            MiniMissionClaimButton?.GameObject.SetActive(true);
    }

    /// <summary>Deactivates the mini panel and its claim button.</summary>
    public void HideMiniPanel()
    {
        SetUp();
        MiniPanel?.SetActive(false);
        MiniMissionClaimButton?.GameObject.SetActive(false);
    }

    public void SetProgress(float fill)
    {
        if (ProgressBarImage)
            ProgressBarImage!.FillAmount = Math.Clamp(fill, 0f, 1f);
    }

    public float GetProgress() => ProgressBarImage ? ProgressBarImage!.FillAmount : 0f;

    /// <summary>Opens the banner for <paramref name="mission"/>; its claim button is live only when complete.</summary>
    public void Show(Mission mission, bool complete, Action onClaim)
    {
        SetUp();
        MissionClaimButton?.GameObject.SetActive(complete);
        if (!showedBanner && MissionPanel)
        {
            Tweening.Kill(MissionPanel!);
            MissionPanel!.AnchoredMoveTo(bannerPosition, 0.3f).SetEase(Ease.InOutBack);
        }
        if (MissionIcon)
            MissionIcon!.Sprite = mission.icon;
        if (MissionDescriptionText)
            MissionDescriptionText!.Value = Describe(mission);
        if (MissionRewardText)
            MissionRewardText!.Value = string.Format(NumberTexts.Culture, rewardFormat, mission.rewardCount);
        bannerMission = mission;
        claim = onClaim;
        MiniPanel?.SetActive(false);
        MiniMissionClaimButton?.GameObject.SetActive(false);
        showedBanner = true;
    }

    /// <summary>Puts the banner below the screen (sliding or at once); its claim button loses its action.</summary>
    public void Hide(bool shouldTween)
    {
        SetUp();
        showedBanner = false;
        claim = null;
        if (!MissionPanel)
            return;
        var hidden = new Vector2(bannerPosition.X, -Screen.Height);
        Tweening.Kill(MissionPanel!);
        if (shouldTween)
            MissionPanel!.AnchoredMoveTo(hidden, 0.3f).SetEase(Ease.InOutBack);
        else
            MissionPanel!.AnchoredPosition = hidden;
    }

    /// <summary>Slides the mini panel off screen (up) or back, with a punch on arrival.</summary>
    public void SlideMiniPanel(bool onScreen)
    {
        SetUp();
        if (MiniPanelRect is not { } rect || !rect)
            return;
        Tweening.Kill(rect);
        if (!onScreen)
        {
            rect.AnchoredMoveTo(miniPanelDisplacedPosition, 0.3f).SetEase(Ease.InOutBack).SetTarget(rect);
            return;
        }
        Tweening.Sequence()
            .Append(rect.AnchoredMoveTo(miniPanelPosition, 0.3f).SetEase(Ease.InOutBack))
            .Append(rect.PunchAnchoredPosition(new Vector2(0f, 32f), 0.6f, 4, 2f))
            .SetTarget(rect);
    }

    /// <summary>The localized format with the main number, else the localized target word, as {0}; empty without either.</summary>
    public static string Describe(Mission mission)
    {
        var format = FloorTexts.Get(mission.FormatLocalization);
        if (!string.IsNullOrEmpty(mission.MainNumber))
            return string.Format(NumberTexts.Culture, format, mission.MainNumber);
        if (!string.IsNullOrEmpty(mission.TargetLocalization))
            return string.Format(NumberTexts.Culture, format, FloorTexts.Get(mission.TargetLocalization));
        return "";
    }

    protected override void Start()
    {
        SetUp();
        rewardFormat = FloorTexts.Get(rewardKey) + ": {0}$";
    }

    private void SetUp()
    {
        if (isSetUp)
            return;
        isSetUp = true;
        if (MissionPanel)
            bannerPosition = MissionPanel!.AnchoredPosition;
        if (MiniPanelRect)
        {
            miniPanelPosition = MiniPanelRect!.AnchoredPosition;
            miniPanelDisplacedPosition = miniPanelPosition + new Vector2(0f, MiniPanelDisplacement);
        }
        if (MissionPanel)
            MissionPanel!.AnchoredPosition = new Vector2(bannerPosition.X, -Screen.Height);
        MiniPanel?.SetActive(false);
        MiniMissionClaimButton?.GameObject.SetActive(false);
    }

    private void MiniClaimPressed()
    {
        if (bannerMission is { } mission && claim is { } action)
            Show(mission, true, action);
    }

    private void ClaimPressed()
    {
        // The banner's claim acts once: hiding the banner takes its action away.
        if (claim is not { } action)
            return;
        MiniPanel?.SetActive(true);
        action();
        Hide(true);
    }
}
