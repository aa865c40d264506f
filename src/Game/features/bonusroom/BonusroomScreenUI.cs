using System.Collections;
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The bonus room's screen: the entry panel with its button in one of three looks (free, video, no video), the bar
/// of the bonus time sliding down from the top, and the count-down bubble over the room until the next visit.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class BonusroomScreenUI : UIScreen
{
    /// <summary>Units the entry panel is parked below its shown position.</summary>
    public const float PanelParkOffset = 1024f;

    /// <summary>Units the bar is parked above its shown position.</summary>
    public const float BarParkOffset = -512f;

    public Button? enterButton;

    public Text? timeText;

    public Image? fillerBar;

    public RectTransform? barAnchor;

    public RectTransform? panelAnchor;

    public RectTransform? bubbleRect;

    public Transform? reviewAdvertButton;

    public Transform? reviewNoadvertButton;

    public GameObject? enterPreset;

    public GameObject? advertPreset;

    public GameObject? noadvertPreset;

    /// <summary>Localization key of the seconds word after the bar's time.</summary>
    public string secondsKey = "ui.misc.seconds";

    private bool isShowingBubble;
    private int barSeconds = -1;
    private float nextVisit;
    private float nextSecond;
    private string secString = "";
    private Camera? mainCamera;
    private Text? bubbleText;
    private Transform? bubblePoint;
    private PlayerData? playerData;
    private SlidingPanel? panel;
    private SlidingPanel? bar;
    private Routine? hideRoutine;

    /// <summary>The entry button was pressed in its free or video look.</summary>
    public Action? OnButtonPressed;

    /// <summary>The count-down to the next visit ended.</summary>
    public Action? OnCooldownEnded;

    /// <summary>A count-down to the next visit runs.</summary>
    public bool IsBubbleActive() => nextVisit > Time.TimeSinceStart;

    public bool IsPanelShown() => panel is { IsShown: true };

    public bool IsBarShown() => bar is { IsShown: true };

    public bool IsShowingBubble() => isShowingBubble;

    public float GetNextVisit() => nextVisit;

    public string GetBubbleText() => bubbleText ? bubbleText!.Value : "";

    public string GetTimeText() => timeText ? new string(timeText!.Characters) : "";

    public void SetNextVisit(float time) => nextVisit = time;

    public void SetPlayerData(PlayerData data) => playerData = data;

    public void SetBubblePoint(Transform? point) => bubblePoint = point;

    public override void Subscribe()
    {
        base.Subscribe();
        if (enterButton)
            enterButton!.OnClick.AddListener(EnterPressed);
    }

    public void ShowPanel() => Panel().Show();

    public void HidePanel() => Panel().Hide();

    public void ShowBar()
    {
        barSeconds = -1;
        MissionPanel()?.HideMiniPanel();
        Bar().Show();
    }

    public void HideBar()
    {
        MissionPanel()?.ShowMiniPanel();
        Bar().Hide();
    }

    /// <summary>Eases the bar's fill towards <paramref name="fillValue"/> and writes the whole seconds left with the seconds word.</summary>
    public void UpdateBar(float fillValue, int seconds)
    {
        if (fillerBar)
            fillerBar!.FillAmount = float.Lerp(fillerBar.FillAmount, fillValue, Math.Clamp(Time.DeltaTime * 8f, 0f, 1f));
        if (!timeText || seconds == barSeconds)
            return;
        barSeconds = seconds;
        Span<char> label = stackalloc char[16 + secString.Length];
        seconds.TryFormat(label, out var length, default, NumberTexts.Culture);
        if (secString.Length > 0)
        {
            label[length++] = ' ';
            secString.AsSpan().CopyTo(label[length..]);
            length += secString.Length;
        }
        timeText!.SetCharacters(label[..length]);
    }

    /// <summary>Starts the count-down of <paramref name="cooldownTime"/> seconds, unless one runs.</summary>
    public void ShowBubble(float cooldownTime)
    {
        if (isShowingBubble)
            return;
        nextVisit = Time.TimeSinceStart + cooldownTime;
        isShowingBubble = true;
        if (bubbleRect)
        {
            bubbleRect!.GameObject.SetActive(true);
            Tweening.Rewind(bubbleRect);
            Tweening.Kill(bubbleRect);
            Tweening.Sequence()
                .Append(bubbleRect.ScaleTo(1f, 0.2f))
                .Append(bubbleRect.PunchScale(0.25f, 0.6f, 4, 2f))
                .SetTarget(bubbleRect);
        }
        SetBubbleText(cooldownTime);
        if (hideRoutine is not null)
            StopRoutine(hideRoutine);
        hideRoutine = StartRoutine(HideBubble(cooldownTime));
    }

    /// <summary>Waits out the count-down, shrinks the bubble away and tells the system.</summary>
    public IEnumerator HideBubble(float cooldownTime)
    {
        yield return new WaitForSeconds(cooldownTime);
        hideRoutine = null;
        isShowingBubble = false;
        ShrinkBubble();
        OnCooldownEnded?.Invoke();
    }

    /// <summary>Drops the count-down at once (another bank's room) and its pointer.</summary>
    public void RemoveBubble()
    {
        nextVisit = 0f;
        isShowingBubble = false;
        if (hideRoutine is not null)
        {
            StopRoutine(hideRoutine);
            hideRoutine = null;
        }
        ShrinkBubble();
        BonusroomSystem.OnBonusroomPointerRemoved.Invoke(BonusroomSystem.PointerId);
    }

    public void ClickButton(Button? button)
    {
        ButtonFeedback(button);
        if (IsActive(enterPreset) || IsActive(advertPreset))
            OnButtonPressed?.Invoke();
    }

    public static void ButtonFeedback(Button? button)
    {
        if (button)
            ButtonPunch.Play(button!.Transform);
    }

    /// <summary>Free look while free entries are left or the no-video option is owned; else the video look when one is ready, otherwise the no-video look.</summary>
    public void UpdatePreset(bool hasAdvert)
    {
        var free = playerData is { } data && (data.BonusRoomFreeUses > 0 || data.IsNoRvsEnabled);
        SetActive(enterPreset, free);
        SetActive(advertPreset, !free && hasAdvert);
        SetActive(noadvertPreset, !free && !hasAdvert);
    }

    protected override void Start()
    {
        mainCamera = Camera.Main;
        if (bubbleRect)
        {
            bubbleText = bubbleRect!.GameObject.GetComponentInChildren<Text>(includeInactive: true);
            bubbleRect.LocalScale = Vector3.Zero;
        }
        Panel();
        Bar();
        secString = GameServices.Current.Texts?.GetString(secondsKey) is { Length: > 0 } text ? text : "";
        StartRoutine(ReviewModeLabels.Register(reviewAdvertButton, reviewNoadvertButton));
    }

    protected override void Update()
    {
        var now = Time.TimeSinceStart;
        if (bubblePoint is not null && bubbleRect && mainCamera && mainCamera!.Enabled)
        {
            var point = mainCamera.WorldToScreenPoint(bubblePoint.Position);
            bubbleRect!.Position = point with { Z = bubbleRect.Position.Z };
        }
        if (nextSecond >= now)
            return;
        SetBubbleText(nextVisit - now - 1f);
        nextSecond = now + 1f;
    }

    private void SetBubbleText(float seconds)
    {
        if (bubbleText)
            bubbleText!.Value = CountdownTexts.Get((int)Math.Round(Math.Max(0f, seconds), MidpointRounding.ToEven));
    }

    private void ShrinkBubble()
    {
        if (!bubbleRect)
            return;
        Tweening.Rewind(bubbleRect!);
        Tweening.Kill(bubbleRect!);
        bubbleRect!.ScaleTo(0f, 0.2f).SetEase(Ease.InBack);
    }

    private void EnterPressed() => ClickButton(enterButton);

    private SlidingPanel Panel() =>
        panel ??= new SlidingPanel(panelAnchor ?? throw new InvalidOperationException($"'{Name}' has no panel."), PanelParkOffset);

    private SlidingPanel Bar() =>
        bar ??= new SlidingPanel(barAnchor ?? throw new InvalidOperationException($"'{Name}' has no bar."), BarParkOffset);

    private static MissionSystem? MissionPanel() =>
        Bootstrap.Systems.Contains(typeof(MissionSystem)) ? Bootstrap.GetSystem<MissionSystem>() : null;

    private static bool IsActive(GameObject? gameObject) => gameObject && gameObject!.ActiveSelf;

    private static void SetActive(GameObject? gameObject, bool value)
    {
        if (gameObject && gameObject!.ActiveSelf != value)
            gameObject.SetActive(value);
    }
}
