using System.Collections;
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The safety bar: a coloured, filled bar with a label under it that slides in from the left once the bank has a
/// security upgrade, and the robbery-warning window that opens when a robbery starts and closes 5 s later.
/// </summary>
/// <remarks>A drop in level raises <see cref="OnSecurityDropped"/>; the bar shakes at most once a second. Main thread only.</remarks>
public class SecurityScreenUI : UIScreen
{
    public const float ParkOffset = 256f;

    /// <summary>Seconds the warning window stays open.</summary>
    public const float WindowTime = 5f;

    public Image? fillerImage;
    public RectTransform? mainPanel;
    public Text? windowText;
    public Image? windowImage;
    public string badText = "ui.security.bad";
    public string badWindowText = "ui.security.window_bad";
    public string goodText = "ui.security.good";
    public string goodWindowText = "ui.security.window_good";
    public Text? textLabel;

    private float nextShake;
    private Animator? barAnimator;
    private RectTransform? barRectTransform;
    private OffsetPanel? panel;
    private Tween windowTimer;
    private bool isWindowOpen;

    /// <summary>The level fell: the new, lower level.</summary>
    public static ClassEvent<int> OnSecurityDropped = new();

    public bool IsPanelShown() => panel is { IsShown: true };

    public bool IsWindowOpen() => isWindowOpen;

    public string GetLabel() => textLabel ? textLabel!.Value : "";

    public string GetWindowText() => windowText ? windowText!.Value : "";

    public float GetFill() => fillerImage ? fillerImage!.FillAmount : 0f;

    public bool IsWarning() => barAnimator && barAnimator!.HasParameter("IsWarning") && barAnimator.GetBool("IsWarning");

    public void ShowPanel() => Panel()?.Show();

    public void HidePanel() => Panel()?.Hide();

    public void ShowWindow(bool isGood)
    {
        if (windowImage)
        {
            Tweening.Kill(windowImage!);
            windowImage!.FillTo(1f, 0.3f).SetEase(Ease.OutQuad).SetTarget(windowImage);
        }
        if (windowText)
            windowText!.Value = Localized(isGood ? goodWindowText : badWindowText);
        isWindowOpen = true;
        windowTimer.Kill();
        windowTimer = Tweening.DelayedCall(WindowTime, HideWindow);
    }

    public void HideWindow()
    {
        isWindowOpen = false;
        if (!windowImage)
            return;
        Tweening.Kill(windowImage!);
        windowImage!.FillTo(0f, 0.3f).SetEase(Ease.OutQuad).SetTarget(windowImage);
    }

    /// <summary>An animated change: the bar fills and colours over 0.6 s, the guards react, the label follows.</summary>
    public void PopupSecurity(int oldLevel, int level, float fillNew, Color fillColor)
    {
        var isPositive = GetFill() < fillNew;
        if (fillerImage)
        {
            Tweening.Kill(fillerImage!);
            fillerImage!.FillTo(fillNew, 0.6f).SetTarget(fillerImage);
            fillerImage!.ColorTo(fillColor, 0.6f).SetTarget(fillerImage);
        }
        StartRoutine(UpdateGuards(isPositive));
        StartRoutine(UpdateState(oldLevel, level, isPositive));
    }

    /// <summary>A change shown at once (the first seconds of a scene); the guards do not react.</summary>
    public void RebuildPopup(int oldLevel, int level, float fillNew, Color fillColor)
    {
        if (fillerImage)
        {
            Tweening.Kill(fillerImage!);
            fillerImage!.Color = fillColor;
            fillerImage.FillAmount = fillNew;
        }
        StartRoutine(UpdateState(oldLevel, level, GetFill() < fillNew));
    }

    public IEnumerator UpdateState(int oldLevel, int level, bool isPositive)
    {
        yield return new WaitForSeconds(0.1f);
        if (level < oldLevel)
            OnSecurityDropped.Invoke(level);
        var isBad = level <= 1;
        if (textLabel)
            textLabel!.Value = Localized(isBad ? badText : goodText);
        if (barAnimator && barAnimator!.HasParameter("IsWarning"))
            barAnimator.SetBool("IsWarning", isBad);
        if (nextShake < Time.TimeSinceStart && barRectTransform)
        {
            Tweening.Rewind(barRectTransform!);
            Tweening.Kill(barRectTransform!);
            if (isPositive)
                barRectTransform!.PunchAnchoredPosition(new Vector2(0f, -24f), 0.6f, 8, 2f).SetTarget(barRectTransform);
            else
                barRectTransform!.PunchAnchoredPosition(new Vector2(24f, 0f), 0.6f, 16, 2f).SetTarget(barRectTransform);
            nextShake = Time.TimeSinceStart + 1f;
        }
    }

    public IEnumerator UpdateGuards(bool isPositive)
    {
        yield return new WaitForSeconds(0.1f);
        foreach (var guard in GuardComponent.Hashset)
        {
            if (isPositive)
                guard.HappyEmote();
            else
                guard.SadEmote();
        }
    }

    protected override void Start()
    {
        if (windowImage)
            windowImage!.FillAmount = 0f;
        if (fillerImage)
        {
            barAnimator = fillerImage!.GetComponent<Animator>();
            barRectTransform = fillerImage.GetComponent<RectTransform>();
        }
        Panel();
        nextShake = Time.TimeSinceStart + 1f;
    }

    private OffsetPanel? Panel()
    {
        if (panel is null && mainPanel)
            panel = new OffsetPanel(mainPanel!, new Vector2(-ParkOffset, 0f), new Vector2(32f, 0f));
        return panel;
    }

    private static string Localized(string key) =>
        GameServices.Current.Texts?.GetString(key) is { Length: > 0 } text ? text : key;
}
