using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>The reward panel of the minigames' screen.</summary>
public sealed partial class MinigamesScreenUI
{
    /// <summary>Units the hidden panel sits below its shown place.</summary>
    public const float ParkOffset = 2048f;

    /// <summary>Seconds before the no-thanks button comes up.</summary>
    public const float NothanksDelay = 3f;

    public Button? adsButton;
    public Button? claimButton;
    public Button? nothanksButton;

    /// <summary>Labels of the advert button: free (no-video purchase), a video is ready, no video.</summary>
    public GameObject? freeAdText;
    public GameObject? activeAdText;
    public GameObject? inactiveAdText;

    public Text? amountText;
    public RectTransform? mainPanel;

    /// <summary>A decoration on the panel that pulses.</summary>
    public Transform? mainItem;

    public string freeAdSprite = "";
    public string activeAdSprite = "";
    public string inactiveAdSprite = "";

    /// <summary>Degrees per frame the glow behind the reward turns.</summary>
    public float highlightSpeed = 1f;
    public Transform? highlightTransform;

    private bool isClaimed;
    private bool isScreenShown;
    private bool isNothanksClicked;
    private Vector2 normalPosition;
    private Vector2 displacedPosition;
    private Image? advertImage;
    private int shownAmount;

    /// <summary>The claim button was pressed (once per reward).</summary>
    public GameEvent OnClaimClicked = new();

    /// <summary>The advert button was pressed while a video (or the no-video purchase) was available.</summary>
    public GameEvent OnAdvertClicked = new();

    /// <summary>"No thanks" was pressed (once per reward).</summary>
    public GameEvent OnNothanksClicked = new();

    public bool IsScreenShown => isScreenShown;

    public bool IsClaimed => isClaimed;

    public bool IsNothanksClicked => isNothanksClicked;

    /// <summary>The amount the label counts to.</summary>
    public int ShownAmount => shownAmount;

    /// <summary>A button is up when its scale is not zero and the panel is shown.</summary>
    public static bool IsUp(Button? button) => button && button!.Transform.LocalScale.X > 0.01f;

    /// <summary>A new reward: the advert button only.</summary>
    public void ResetRewardScreen()
    {
        isClaimed = false;
        isNothanksClicked = false;
        SetScale(adsButton, 1f);
        SetScale(claimButton, 0f);
        SetScale(nothanksButton, 0f);
    }

    /// <summary>"$" and the amount with thousands separators (at least two digits); counted from <paramref name="oldAmount"/> over 0.8 s with a punch when tweening.</summary>
    public void SetRewardText(int oldAmount, int newAmount, bool isTweening)
    {
        shownAmount = newAmount;
        if (!amountText)
            return;
        Tweening.Kill(amountText!);
        if (!isTweening)
        {
            amountText!.Value = Format(newAmount);
            return;
        }
        Tweening.To(amountText!, oldAmount, newAmount, 0.8f, static (label, value) => label.Value = Format((int)MathF.Round(value)));
        if (mainPanel && isScreenShown)
            mainPanel!.PunchAnchoredPosition(new Vector2(0f, 32f), 0.4f, 4, 3f);
    }

    public static string Format(int amount) => "$" + amount.ToString("0,0", NumberTexts.Culture);

    /// <summary>Brings the panel up (once), dims the scene under this screen and, unless the no-video purchase is owned, shows "no thanks" after 3 s.</summary>
    public void ShowFinishScreen(bool isNoRvs)
    {
        if (isScreenShown)
            return;
        isScreenShown = true;
        if (mainPanel)
        {
            var panel = mainPanel!;
            panel.GameObject.SetActive(true);
            Tweening.Kill(panel);
            Tweening.Sequence()
                .Append(panel.AnchoredMoveTo(normalPosition, 0.2f))
                .Append(panel.PunchAnchoredPosition(new Vector2(0f, 32f), 0.6f, 4, 2f))
                .SetTarget(panel);
        }
        FadingScreenUI.i?.FadeIn(0.15f, this);
        if (!isNoRvs)
            Tweening.DelayedCall(NothanksDelay, this, static s => s.RevealNothanks()).SetTarget(this);
    }

    /// <summary>Takes the panel down and lifts the dimming.</summary>
    public void HideFinishScreen()
    {
        if (!isScreenShown)
            return;
        isScreenShown = false;
        Tweening.Kill(this);
        if (!mainPanel)
        {
            FadingScreenUI.i?.FadeOut(0.15f);
            return;
        }
        var panel = mainPanel!;
        Tweening.Kill(panel);
        Tweening.Sequence()
            .Append(panel.PunchAnchoredPosition(new Vector2(0f, 64f), 0.4f, 4, 2f))
            .AppendCallback(static () => FadingScreenUI.i?.FadeOut(0.15f))
            .Append(panel.AnchoredMoveTo(displacedPosition, 0.35f))
            .AppendCallback(panel, static p => p.GameObject.SetActive(false))
            .SetTarget(panel);
    }

    /// <summary>The advert button's look: free or active when available (by the no-video purchase), else inactive.</summary>
    public void UpdateAdvertButton(bool isAvailable, bool isNoRvs)
    {
        var free = isAvailable && isNoRvs;
        SetActive(freeAdText, free);
        SetActive(activeAdText, isAvailable && !isNoRvs);
        SetActive(inactiveAdText, !isAvailable);
        if (advertImage)
            advertImage!.Sprite = !isAvailable ? inactiveAdSprite : free ? freeAdSprite : activeAdSprite;
    }

    /// <summary>The advert button shows its inactive look.</summary>
    public bool IsAdvertInactive() => advertImage && advertImage!.Sprite == inactiveAdSprite;

    /// <summary>The advert and no-thanks buttons give way to the claim button.</summary>
    public void HideAdvertButton(bool isNoRvs)
    {
        Shrink(adsButton);
        if (claimButton)
        {
            var claim = claimButton!.Transform;
            Tweening.Rewind(claim);
            Tweening.Kill(claim);
            claim.ScaleTo(1f, 0.15f).SetEase(Ease.OutBack);
        }
        isNothanksClicked = true;
        if (!isNoRvs && nothanksButton)
        {
            var button = nothanksButton!.Transform;
            Tweening.Kill(button);
            Tweening.Sequence()
                .Append(button.PunchScale(-0.1f, 0.3f, 6, 2f))
                .Append(button.ScaleTo(0f, 0.15f).SetEase(Ease.InBack))
                .SetTarget(button);
        }
    }

    /// <summary>Turns the glow behind the reward by <see cref="highlightSpeed"/> degrees.</summary>
    public void RotateHighlight()
    {
        if (!highlightTransform || !isScreenShown)
            return;
        var angles = highlightTransform!.LocalEulerAngles;
        highlightTransform.LocalEulerAngles = new Vector3(angles.X, angles.Y, angles.Z + highlightSpeed);
    }

    public void AdButtonClicked(Button button)
    {
        if (isNothanksClicked)
            return;
        if (IsAdvertInactive())
        {
            ButtonFeedback(button);
            return;
        }
        OnAdvertClicked.Invoke();
    }

    public void ClaimButtonClicked(Button button)
    {
        if (isClaimed)
            return;
        isClaimed = true;
        OnClaimClicked.Invoke();
        ButtonFeedback(button);
    }

    public void NothanksButtonClicked(Button button)
    {
        if (isNothanksClicked)
            return;
        isNothanksClicked = true;
        OnNothanksClicked.Invoke();
        HideAdvertButton(isNoRvs: false);
    }

    /// <summary>A shrinking and bouncing punch of a pressed button.</summary>
    public static void ButtonFeedback(Button button)
    {
        var transform = button.Transform;
        Tweening.Rewind(transform);
        Tweening.Kill(transform);
        transform.PunchScale(-0.1f, 0.3f, 6, 2f);
        if (transform is RectTransform rect)
            rect.PunchAnchoredPosition(new Vector2(0f, 16f), 0.6f, 8, 2f);
    }

    private void SubscribeReward()
    {
        if (mainPanel)
        {
            normalPosition = mainPanel!.AnchoredPosition;
            displacedPosition = normalPosition - new Vector2(0f, ParkOffset);
            mainPanel.AnchoredPosition = displacedPosition;
            mainPanel.GameObject.SetActive(false);
        }
        if (adsButton)
        {
            advertImage = adsButton!.GetComponent<Image>();
            var ads = adsButton;
            ads.OnClick.AddListener(() => AdButtonClicked(ads));
        }
        if (claimButton)
        {
            var claim = claimButton!;
            claim.OnClick.AddListener(() => ClaimButtonClicked(claim));
        }
        if (nothanksButton)
        {
            var nothanks = nothanksButton!;
            nothanks.OnClick.AddListener(() => NothanksButtonClicked(nothanks));
        }
        if (mainItem)
            mainItem!.PunchScale(0.15f, 2f, 1, 1f).SetLoops(-1).SetEase(Ease.InOutCirc);
        ResetRewardScreen();
    }

    private void RevealNothanks()
    {
        if (isNothanksClicked || !nothanksButton)
            return;
        nothanksButton!.Transform.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack);
    }

    private static void Shrink(Button? button)
    {
        if (!button)
            return;
        var transform = button!.Transform;
        Tweening.Rewind(transform);
        Tweening.Kill(transform);
        transform.ScaleTo(0f, 0.15f).SetEase(Ease.InBack);
    }

    private static void SetScale(Button? button, float scale)
    {
        if (!button)
            return;
        Tweening.Kill(button!.Transform);
        button.Transform.LocalScale = new Vector3(scale);
    }

    private static void SetActive(GameObject? label, bool active)
    {
        if (label && label!.ActiveSelf != active)
            label.SetActive(active);
    }
}
