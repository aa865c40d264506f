using System.Collections;
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The collection zone's panel: the reward the safes hold, exactly one button at a time (claim, wait, skip by video,
/// no video, free skip), and the cooldown after a collection with its countdown bubble over the zone.
/// </summary>
/// <remarks>
/// Only one cooldown-end routine runs at a time: a new cooldown or a skip replaces the pending one, so an earlier
/// routine can never end a later cooldown. Main thread only.
/// </remarks>
public class CollectionScreenUI : UIScreen
{
    /// <summary>Units the panel is parked below its shown position.</summary>
    public const float ParkOffset = 1024f;

    private static readonly Action<CollectionScreenUI, float> ShowCountedAmount = static (screen, value) => screen.SetShownAmount((int)value);

    /// <summary>The reward label.</summary>
    public Text? mainText;

    public RectTransform? mainPanel;

    /// <summary>The countdown bubble; its label is found in its children.</summary>
    public RectTransform? bubbleRect;

    /// <summary>The money icon punched when the reward changes.</summary>
    public Transform? currencyHolder;

    public Transform? bagIcon;

    public Button? claimButton;
    public Button? advertButton;
    public Button? waitingButton;
    public Button? noadvertButton;
    public Button? norvskipButton;

    /// <summary>The claim button's picture while there is nothing to claim.</summary>
    public string graySprite = "";

    /// <summary>The claim button's picture while there is a reward.</summary>
    public string greenSprite = "";

    /// <summary>Review-mode labels of the two video buttons.</summary>
    public Transform? ReviewModeTextNormal;
    public Transform? ReviewModeTextNoNormal;

    private SlidingPanel? panel;
    private Text? bubbleText;
    private Image? buttonImage;
    private Camera? mainCamera;
    private Transform? bubblePoint;
    private Routine? cooldownEnd;
    private CollectButtons activeFace = CollectButtons.Claim;
    private bool isOnCooldown;
    private bool isShowingBubble;
    private bool isTextStale;
    private int oldAmount;
    private float nextSecond;
    private float nextActivation;

    /// <summary>The claim button was pressed.</summary>
    public GameEvent OnClaimClicked = new();

    /// <summary>The skip button (video or free) was pressed.</summary>
    public GameEvent OnAdvertClicked = new();

    /// <summary>A cooldown ended.</summary>
    public GameEvent OnCooldownEnded = new();

    public bool IsOnCooldown() => isOnCooldown;

    public bool IsShowingBubble() => isShowingBubble;

    /// <summary>Game-clock end of the running cooldown; 0 when none.</summary>
    public float GetCooldownEnd() => nextActivation;

    public CollectButtons GetActiveButton() => activeFace;

    /// <summary>The reward now displayed (it counts towards a new value for 0.2 s).</summary>
    public int GetShownAmount() => oldAmount;

    public string GetRewardText() => mainText ? mainText!.Value : "";

    public string GetCountdownText() => bubbleText ? bubbleText!.Value : "";

    public bool IsPanelShown() => panel is { IsShown: true };

    public override void Subscribe()
    {
        ListenUntilDestroyed(CollectionSystem.OnRewardUpdated, UpdateRewardPrice);
        foreach (var button in Buttons())
        {
            if (button)
                button!.OnClick.AddListener(new ButtonPress(this, button).Invoke);
        }
        StartRoutine(ReviewModeLabels.Register(ReviewModeTextNormal, ReviewModeTextNoNormal));
    }

    public void Show()
    {
        if (isTextStale)
            SetShownAmount(oldAmount);
        Panel().Show();
    }

    public void Hide() => Panel().Hide();

    /// <summary>Shows exactly the button of <paramref name="face"/> and hides the other four.</summary>
    public void SetActiveButton(CollectButtons face)
    {
        activeFace = face;
        SetShown(claimButton, face == CollectButtons.Claim);
        SetShown(advertButton, face == CollectButtons.Advert);
        SetShown(waitingButton, face == CollectButtons.Waiting);
        SetShown(noadvertButton, face == CollectButtons.NoAdvert);
        SetShown(norvskipButton, face == CollectButtons.NoRvSkip);
    }

    public void ActivateWaiting() => SetActiveButton(CollectButtons.Waiting);

    /// <summary>Starts a cooldown of <paramref name="waitTime"/> seconds: bubble shown, face no-advert, its end scheduled.</summary>
    public void ActivateCooldown(float waitTime)
    {
        isOnCooldown = true;
        nextActivation = Time.TimeSinceStart + waitTime;
        nextSecond = 0f;
        ShowBubble();
        Panel().Punch(new Vector2(0f, 16f), 8);
        SetActiveButton(CollectButtons.NoAdvert);
        EndCooldownAfter(waitTime);
    }

    /// <summary>Ends the running cooldown after <paramref name="waitTime"/> seconds, replacing any end scheduled before.</summary>
    public void EndCooldownAfter(float waitTime)
    {
        StopRoutine(cooldownEnd);
        cooldownEnd = StartRoutine(DeactivateCooldown(waitTime));
    }

    /// <summary>The routine that ends the cooldown after <paramref name="waitTime"/> seconds.</summary>
    public IEnumerator DeactivateCooldown(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        cooldownEnd = null;
        isOnCooldown = false;
        nextActivation = 0f;
        HideBubble();
        Panel().Punch(new Vector2(0f, 16f), 8);
        SetActiveButton(CollectButtons.Claim);
        OnCooldownEnded.Invoke();
    }

    /// <summary>Called once a second by the collection system; changes the face only while cooling down.</summary>
    public void UpdateAdvertButton(bool isAllowed)
    {
        if (!isOnCooldown)
            return;
        if (!isAllowed)
            SetActiveButton(CollectButtons.NoAdvert);
        else if (SdkSystem.i is { } sdk && sdk.IsNoRvsEnabled())
            SetActiveButton(CollectButtons.NoRvSkip);
        else
            SetActiveButton(CollectButtons.Advert);
    }

    /// <summary>
    /// Shows a new reward: at once from nothing, else counting there in 0.2 s with a punch of the money icon. While the
    /// panel is parked the label is only written when it slides in, so deposits elsewhere make no texts.
    /// </summary>
    public void UpdateRewardPrice(int newPrice)
    {
        Tweening.Kill(this);
        if (!IsPanelShown())
        {
            oldAmount = newPrice;
            isTextStale = true;
        }
        else if (oldAmount <= 0)
        {
            SetShownAmount(newPrice);
        }
        else
        {
            if (currencyHolder)
            {
                Tweening.Rewind(currencyHolder!);
                Tweening.Kill(currencyHolder!);
                currencyHolder!.PunchScale(0.1f, 0.3f, 6, 2f);
            }
            Tweening.To(this, oldAmount, newPrice, 0.2f, ShowCountedAmount).SetEase(Ease.OutQuad);
        }
        UpdateClaimButton(newPrice);
    }

    /// <summary>The claim button is gray with nothing to claim, else green.</summary>
    public void UpdateClaimButton(int newAmount)
    {
        if (buttonImage)
            buttonImage!.Sprite = newAmount <= 0 ? graySprite : greenSprite;
    }

    public void ShowBubble()
    {
        if (isShowingBubble || bubbleRect is not { } bubble)
            return;
        isShowingBubble = true;
        Tweening.Rewind(bubble);
        Tweening.Kill(bubble);
        Tweening.Sequence()
            .Append(bubble.ScaleTo(1f, 0.2f))
            .Append(bubble.PunchScale(0.25f, 0.6f, 4, 2f))
            .SetTarget(bubble);
    }

    public void HideBubble()
    {
        if (!isShowingBubble || bubbleRect is not { } bubble)
            return;
        isShowingBubble = false;
        Tweening.Rewind(bubble);
        Tweening.Kill(bubble);
        bubble.ScaleTo(0f, 0.2f).SetEase(Ease.InBack);
    }

    /// <summary>The world point the countdown bubble follows.</summary>
    public void SetBubblePoint(Transform? point) => bubblePoint = point;

    /// <summary>A button press: claim and skip buttons raise their event and give positive feedback; the others only shake the panel.</summary>
    public void ButtonClicked(Button button)
    {
        if (button == claimButton)
        {
            OnClaimClicked.Invoke();
            PositiveFeedback(button.Transform);
        }
        else if (button == advertButton || button == norvskipButton)
        {
            OnAdvertClicked.Invoke();
            PositiveFeedback(button.Transform);
        }
        else
        {
            NegativeFeedback(button.Transform);
        }
    }

    public void PositiveFeedback(Transform target) => Feedback(target, new Vector2(0f, 36f));

    public void NegativeFeedback(Transform target) => Feedback(target, new Vector2(24f, 0f));

    protected override void Start()
    {
        mainCamera = Camera.Main;
        buttonImage = claimButton ? claimButton!.GameObject.GetComponentInChildren<Image>(includeInactive: true) : null;
        if (bubbleRect)
        {
            bubbleText = bubbleRect!.GameObject.GetComponentInChildren<Text>(includeInactive: true);
            bubbleRect.LocalScale = Vector3.Zero;
        }
        Panel();
    }

    protected override void Update()
    {
        if (nextActivation <= 0f)
            return;
        var now = Time.TimeSinceStart;
        if (nextActivation <= now)
            return;
        if (!mainCamera)
            mainCamera = Camera.Main;
        if (bubblePoint && bubbleRect && mainCamera && mainCamera!.Enabled)
        {
            var screenPoint = mainCamera.WorldToScreenPoint(bubblePoint!.Position);
            bubbleRect!.Position = screenPoint with { Z = bubbleRect.Position.Z };
        }
        if (now < nextSecond)
            return;
        nextSecond = now + 1f;
        var remaining = Math.Max(0, (int)MathF.Round(nextActivation - now - 1f, MidpointRounding.ToEven));
        if (bubbleText)
            bubbleText!.Value = CountdownTexts.Get(remaining);
    }

    private SlidingPanel Panel() =>
        panel ??= new SlidingPanel(mainPanel ?? throw new InvalidOperationException($"'{Name}' has no main panel."), ParkOffset);

    private void SetShownAmount(int amount)
    {
        oldAmount = amount;
        isTextStale = false;
        if (mainText)
            mainText!.Value = amount.ToString(NumberTexts.Culture) + "$";
    }

    private void Feedback(Transform target, Vector2 panelPunch)
    {
        Panel().Punch(panelPunch, 16);
        ButtonPunch.Play(target);
    }

    private IEnumerable<Button?> Buttons() => [claimButton, advertButton, waitingButton, noadvertButton, norvskipButton];

    private static void SetShown(Button? button, bool shown)
    {
        if (button)
            button!.GameObject.SetActive(shown);
    }

    /// <summary>Hands the pressed button to <see cref="ButtonClicked"/>.</summary>
    private sealed class ButtonPress(CollectionScreenUI screen, Button button)
    {
        public void Invoke() => screen.ButtonClicked(button);
    }
}
