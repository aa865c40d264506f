using System.Collections;
using Brannoc;
using Kestle;

/// <summary>
/// The count-down bubble over a waiting desk. In its free and advert looks a tap asks for the wait to be skipped;
/// in the normal look it does nothing.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class CooldownBubbleUI : Behaviour
{
    public Image? mainImage;

    public Text? mainText;

    public Button? mainButton;

    /// <summary>The video icon.</summary>
    public GameObject? advertIconObject;

    public BubbleData freeBubble = new();

    public BubbleData advertBubble = new();

    public BubbleData defaultBubble = new();

    /// <summary>A label shown only in review mode.</summary>
    public Transform? reviewTransform;

    private bool isClickable;
    private bool isStarted;

    /// <summary>A clickable bubble was tapped.</summary>
    public static ClassEvent<CooldownBubbleUI> OnAdvertClicked = new();

    public bool IsClickable() => isClickable;

    public void SetClickable(bool clickable) => isClickable = clickable;

    public string GetText() => mainText ? mainText!.Value : "";

    /// <summary>"mm:ss" of the minutes and seconds of <paramref name="seconds"/>; hours are not shown.</summary>
    public void SetTime(int seconds)
    {
        if (mainText)
            mainText!.Value = CountdownTexts.Get(seconds);
    }

    public void SetBubble(BubbleData data)
    {
        if (mainText)
            mainText!.Color = data.FontColor;
        if (mainImage)
            mainImage!.Sprite = data.BubbleSprite;
    }

    public void SetFree() => SetLook(freeBubble, clickable: true, icon: false);

    public void SetAdvert() => SetLook(advertBubble, clickable: true, icon: true);

    public void SetNormal() => SetLook(defaultBubble, clickable: false, icon: false);

    public void BubbleClicked()
    {
        if (!isClickable)
            return;
        Tweening.Rewind(Transform);
        Tweening.Kill(Transform);
        Transform.PunchScale(0.15f, 0.3f, 6, 2f);
        OnAdvertClicked.Invoke(this);
    }

    /// <summary>Switches to the advert look after <paramref name="seconds"/>, with a punch.</summary>
    public IEnumerator ChangeType(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        SetAdvert();
        Transform.PunchScale(0.2f, 0.3f, 6, 1f);
    }

    protected override void Start()
    {
        if (isStarted)
            return;
        isStarted = true;
        if (mainButton)
            mainButton!.OnClick.AddListener(BubbleClicked);
        StartRoutine(ReviewModeLabels.Register(reviewTransform));
    }

    private void SetLook(BubbleData data, bool clickable, bool icon)
    {
        SetBubble(data);
        isClickable = clickable;
        if (advertIconObject)
            advertIconObject!.SetActive(icon);
    }
}
