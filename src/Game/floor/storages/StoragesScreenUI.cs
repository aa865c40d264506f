using Brannoc;
using Kestle;

/// <summary>
/// The storages' screen: the holder of the safes' floating counter bubbles, and the panel of the full-safe offer (a
/// free level of the safe's upgrade for a rewarded video).
/// </summary>
public class StoragesScreenUI : UIScreen
{
    /// <summary>Units the offer panel is parked below its shown position.</summary>
    public const float ParkOffset = 1024f;

    /// <summary>Parent of the bubbles.</summary>
    public Transform? bubbleHolder;

    /// <summary>Localization key of the offer's title format; its argument is the safe upgrade's name.</summary>
    public string localizationTitleKey = "";

    public Image? miniIcon;

    public Text? titleText;

    /// <summary>The sliding offer panel.</summary>
    public RectTransform? mainPanel;

    public Button? advertButton;

    public Button? refuseButton;

    /// <summary>The advert button's face while a video is ready.</summary>
    public GameObject? advertContent;

    /// <summary>The advert button's face while none is.</summary>
    public GameObject? noadvertContent;

    /// <summary>Where the review-mode label of the advert button goes.</summary>
    public Transform? reviewModeTextTransform;

    private bool isWorking;
    private SlidingPanel? panel;

    /// <summary>The advert button was pressed while a video is ready.</summary>
    public GameEvent OnAdvertClicked = new();

    /// <summary>The refuse button was pressed.</summary>
    public GameEvent OnRefuseClicked = new();

    public Transform? GetBubblesHolder() => bubbleHolder;

    public bool IsWorking() => isWorking;

    public bool IsPanelShown() => panel is { IsShown: true };

    public string GetTitle() => titleText ? titleText!.Value : "";

    public override void Subscribe()
    {
        if (mainPanel)
            panel = new SlidingPanel(mainPanel!, ParkOffset);
        if (advertButton)
            advertButton!.OnClick.AddListener(PressAdvert);
        if (refuseButton)
            refuseButton!.OnClick.AddListener(PressRefuse);
        StartRoutine(ReviewModeLabels.Register(reviewModeTextTransform));
    }

    /// <summary>Slides the offer in for <paramref name="storage"/>: its upgrade's name in the title, its item's big icon.</summary>
    public void Show(StorageComponent storage)
    {
        FloorTexts.ShowFormat(titleText, FloorTexts.Of(localizationTitleKey), storage.GetUpgrade()?.Title ?? FloorTexts.Of(""));
        if (miniIcon && storage.GetItemData() is { } record)
            miniIcon!.Sprite = record.BigIcon;
        panel?.Show();
    }

    public void Hide()
    {
        if (panel is { IsShown: true })
            panel.Hide();
    }

    /// <summary>Whether a video is ready: the advert button's face follows.</summary>
    public void UpdateButton(bool isReady)
    {
        isWorking = isReady;
        if (advertContent)
            advertContent!.SetActive(isReady);
        if (noadvertContent)
            noadvertContent!.SetActive(!isReady);
    }

    /// <summary>The advert button: raises <see cref="OnAdvertClicked"/> only while a video is ready; punched in any case.</summary>
    public void AdvertButton(Button button)
    {
        if (isWorking)
            OnAdvertClicked.Invoke();
        ButtonPunch.Play(button.Transform);
    }

    public void RefuseButton(Button button)
    {
        OnRefuseClicked.Invoke();
        ButtonPunch.Play(button.Transform);
    }

    private void PressAdvert() => AdvertButton(advertButton!);

    private void PressRefuse() => RefuseButton(refuseButton!);
}
