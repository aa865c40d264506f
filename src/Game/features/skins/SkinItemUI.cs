/*
 * Turns one skin's saved progress into what its list entry shows, and reports taps through a
 * static event without acting on them itself. Bind only swaps the data, so UpdateStatus and
 * UpdateCounter must follow it before the button and the counter match. UpdateStatus works the
 * state out from the data, while SetStatus imposes one from outside; both end in UpdateButton,
 * which does the drawing.
 */
using Brannoc;
using Kestle;

/// <summary>
/// One skin of the skins list: its title, its state (owned, equipped, premium, or locked behind videos with a
/// counter such as 1/2) drawn on its button, and the tap that equips it or asks for a video.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class SkinItemUI : Behaviour
{
    public int id;
    public int requiredAds = 2;
    public bool isPremium;

    /// <summary>The model put under the player; its name is the skin's analytics name.</summary>
    public GameObject? skinObject;

    public Button? button;
    public Image? buttonImage;
    public string ownedSprite = "";
    public string equippedSprite = "";
    public string adsrequiredSprite = "";
    public Text? mainText;
    public GameObject? adText;
    public GameObject? noadText;
    public Text? titleText;
    public string titleKey = "";
    public Text? counterText;
    public GameObject? adsCounter;
    public Transform? reviewModeText;

    private SkinData skinData = new();
    private ESkinStatus status = ESkinStatus.AdsRequired;

    /// <summary>The entry's button was tapped.</summary>
    public static ClassEvent<SkinItemUI> OnButtonPressed = new();

    public SkinData SkinData => skinData;

    public ESkinStatus Status => status;

    public string SkinName => skinObject ? skinObject!.Name : "";

    /// <summary>
    /// Empty while the label is hidden, although the text last written stays in it.
    /// </summary>
    public string GetMainText() => mainText && mainText!.GameObject.ActiveSelf ? mainText.Value : "";

    public string GetCounterText() => counterText ? counterText!.Value : "";

    public bool IsCounterShown() => adsCounter && adsCounter!.ActiveSelf;

    public void Bind(SkinData data) => skinData = data;

    /// <summary>Owned when unlocked or enough videos were watched; else premium or waiting for videos.</summary>
    public static ESkinStatus StatusOf(SkinData data, int requiredAds, bool isPremium) =>
        data.IsUnlocked || data.AdsWatched >= requiredAds ? ESkinStatus.Owned
        : isPremium ? ESkinStatus.Premium
        : ESkinStatus.AdsRequired;

    /// <summary>
    /// Drops a state imposed through SetStatus: StatusOf yields only Owned, Premium or AdsRequired,
    /// so Equipped has to be set again afterwards.
    /// </summary>
    public void UpdateStatus()
    {
        status = StatusOf(skinData, requiredAds, isPremium);
        UpdateButton();
    }

    public void UpdateCounter()
    {
        if (counterText)
            counterText!.Value = skinData.AdsWatched.ToString(NumberTexts.Culture) + "/" + requiredAds.ToString(NumberTexts.Culture);
        // With two videos required, one watched shows "1/2"; the second writes "2/2" but hides the
        // counter, the same limit at which StatusOf turns to Owned.
        adsCounter?.SetActive(!isPremium && !skinData.IsUnlocked && skinData.AdsWatched < requiredAds);
    }

    /// <summary>
    /// The way in for Equipped and AdsNotLoaded, which can't be derived from the skin's data; the
    /// value is taken unchecked.
    /// </summary>
    public void SetStatus(ESkinStatus value)
    {
        status = value;
        UpdateButton();
    }

    public void UpdateButton()
    {
        // A null main text hides the label in favour of one of the two advert objects.
        // AdsNotLoaded falls to the last arm and shares the equipped sprite, as Premium shares the
        // advert one.
        var (main, sprite, advert, noAdvert) = status switch
        {
            ESkinStatus.Owned => ("PURCHASED", ownedSprite, false, false),
            ESkinStatus.Premium => ("PREMIUM", adsrequiredSprite, false, false),
            ESkinStatus.Equipped => ("EQUIPPED", equippedSprite, false, false),
            ESkinStatus.AdsRequired => (null, adsrequiredSprite, true, false),
            _ => (null, equippedSprite, false, true),
        };
        if (mainText)
        {
            mainText!.GameObject.SetActive(main is not null);
            if (main is not null)
                mainText.Value = main;
        }
        // An empty sprite name leaves the previous picture in place.
        if (buttonImage && sprite.Length > 0)
            buttonImage!.Sprite = sprite;
        adText?.SetActive(advert);
        noadText?.SetActive(noAdvert);
    }

    protected override void Awake()
    {
        if (button)
            button!.OnClick.AddListener(Pressed);
        if (GetComponent<Animator>() is { } animator)
            animator.Speed = GameRandom.Range(0.8f, 1.2f);
        if (titleText && titleKey.Length > 0)
            FloorTexts.Show(titleText, titleKey);
        if (reviewModeText)
            Tweening.DelayedCall(0.1f, reviewModeText!, static label => SdkSystem.i?.AddVideoText(label));
    }

    private void Pressed()
    {
        OnButtonPressed.Invoke(this);
        var rect = Transform;
        // Completing the running punch first lets a quick second tap start from the rest position,
        // so offsets don't add up.
        Tweening.Kill(rect, complete: true);
        if (rect is RectTransform anchored)
            anchored.PunchAnchoredPosition(new System.Numerics.Vector2(0f, 16f), 0.4f, 8, 2f);
        if (button)
        {
            Tweening.Kill(button!.Transform, complete: true);
            button.Transform.PunchScale(-0.1f, 0.4f, 4, 1f);
        }
    }
}
