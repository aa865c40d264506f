using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// One entry of the boosts list: folded it shows the kind's icon and a badge (new or advert), tapped it asks for the
/// boost; unfolded it counts the running boost down once a second and slides away at 0.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class BoostPanelUI : Behaviour
{
    /// <summary>Where the body enters from and leaves to.</summary>
    public static readonly Vector2 OutsidePosition = new(288f, 0f);

    public Button? button;
    public Text? timeText;
    public Image? leftIcon;
    public Image? rightIcon;
    public Image? smallIcon;
    public string exclamationIconSprite = "";
    public string advertIconSprite = "";
    public RectTransform? smallIconHolder;
    public RectTransform? timeTextHolder;
    public RectTransform? backgroundPanel;

    /// <summary>The body's resting anchored position.</summary>
    public Vector2 defaultBoostPosition;

    private ScriptableBoost? mainBoost;
    private int time;
    private bool isUnfolded;
    private bool isUnfolding;
    private bool isDestroying;
    private bool isSetUp;

    public static ClassEvent<BoostPanelUI> OnClicked = new();
    public static ClassEvent<BoostPanelUI> OnFinished = new();
    public static ClassEvent<BoostPanelUI> OnFirstTimeClicked = new();

    public ScriptableBoost? MainBoost => mainBoost;

    public int GetTime() => time;

    public string GetTimeText() => timeText ? timeText!.Value : "";

    public bool IsUnfolded() => isUnfolded;

    public bool IsDestroying() => isDestroying;

    /// <summary>The badge shows the new-kind picture: the kind was never activated.</summary>
    public bool IsFirstTime() => smallIcon && smallIcon!.Sprite == exclamationIconSprite;

    /// <summary>Sets the entry up for <paramref name="boost"/> and slides it in.</summary>
    public void Setup(ScriptableBoost boost, BoostData data)
    {
        mainBoost = boost;
        UpdateIcons(boost);
        UpdateSmallIcon(data);
        if (!isSetUp && button)
            button!.OnClick.AddListener(BoostClicked);
        isSetUp = true;
        if (timeTextHolder)
            timeTextHolder!.LocalScale = Vector3.Zero;
        if (rightIcon)
            rightIcon!.Transform.LocalScale = Vector3.Zero;
        if (backgroundPanel)
        {
            backgroundPanel!.AnchoredPosition = OutsidePosition;
            backgroundPanel.AnchoredMoveTo(defaultBoostPosition, 0.2f);
        }
        // The badge's pulse only scales an icon that holds no raycast target: a headless run leaves it out.
        if (smallIconHolder && !Engine.Current.IsHeadless)
            smallIconHolder!.PunchScale(0.06f, 1f, 1).SetLoops(-1);
    }

    public void UpdateIcons(ScriptableBoost boost)
    {
        if (leftIcon)
            leftIcon!.Sprite = boost.BoostIcon;
        if (rightIcon)
            rightIcon!.Sprite = boost.BoostIcon;
    }

    public void UpdateSmallIcon(BoostData data)
    {
        if (smallIcon)
            smallIcon!.Sprite = data.Activations <= 0 ? exclamationIconSprite : advertIconSprite;
    }

    public void SetTime(int seconds)
    {
        time = seconds;
        ShowTime();
    }

    /// <summary>One second less; at 0 the entry folds, reports the end and slides away.</summary>
    public void UpdateTime()
    {
        if (time <= 0)
            return;
        time--;
        ShowTime();
        if (time > 0)
            return;
        Unfold(false);
        isDestroying = true;
        OnFinished.Invoke(this);
        SlideOut();
    }

    public void Unfold(bool value)
    {
        if (isDestroying || isUnfolded == value)
            return;
        isUnfolded = value;
        isUnfolding = true;
        var folded = value ? 0f : 1f;
        if (smallIconHolder)
            smallIconHolder!.ScaleTo(folded, 0.2f);
        if (leftIcon)
            leftIcon!.Transform.ScaleTo(folded, 0.2f);
        if (rightIcon)
            rightIcon!.Transform.ScaleTo(1f - folded, 0.2f);
        if (timeTextHolder)
            timeTextHolder!.ScaleTo(1f - folded, 0.2f);
        if (backgroundPanel)
        {
            Tweening.Kill(backgroundPanel!);
            backgroundPanel!.AnchoredMoveTo(value ? Vector2.Zero : defaultBoostPosition, 0.25f)
                .SetTarget(backgroundPanel).OnComplete(this, static entry => entry.isUnfolding = false);
        }
        else
            isUnfolding = false;
    }

    /// <summary>Withdraws the entry: it slides out and is destroyed (once).</summary>
    public void Remove()
    {
        if (isDestroying)
            return;
        isDestroying = true;
        SlideOut();
    }

    /// <summary>The entry's tap: the first of a never-activated kind opens its detail panel, later ones ask for the boost.</summary>
    public void BoostClicked()
    {
        if (isUnfolded || isUnfolding || isDestroying)
            return;
        if (IsFirstTime())
        {
            OnFirstTimeClicked.Invoke(this);
            if (button)
                button!.Transform.PunchScale(0.1f, 0.3f, 6, 2f);
        }
        else
            OnClicked.Invoke(this);
    }

    private void ShowTime()
    {
        if (timeText)
            BoostTimeTexts.Show(timeText!, time);
    }

    private void SlideOut()
    {
        if (!backgroundPanel)
        {
            Destroy(GameObject);
            return;
        }
        Tweening.Kill(backgroundPanel!);
        backgroundPanel!.AnchoredMoveTo(OutsidePosition, 0.2f).SetEase(Ease.InBack).SetDelay(0.25f)
            .OnComplete(this, static entry => entry.FinishRemoving());
    }

    private void FinishRemoving()
    {
        if (smallIconHolder)
            Tweening.Kill(smallIconHolder!);
        if (GameObject)
            Destroy(GameObject);
    }
}
