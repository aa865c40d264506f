using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The shop panel, parked beyond the right edge of the screen and sliding in over the game, with its open button in
/// a panel at the left edge that steps aside while the shop or the settings are open.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class ShopScreenUI : UIScreen
{
    /// <summary>Units the open button's panel moves left when it steps aside.</summary>
    public const float ButtonParkOffset = 256f;

    public Transform? itemsRoot;

    public ScrollRect? scrollPanel;

    public RectTransform? mainPanel;

    public RectTransform? buttonPanel;

    public Button? shopButton;

    public Button? closeButton;

    private bool isOpen;
    private bool subscribed;
    private Vector2 normalPosition;
    private Vector2 displacedPosition;
    private Vector2 normalButtonPosition;
    private Vector2 displacedButtonPosition;

    /// <summary>The open button was pressed.</summary>
    public Action? OnShow;

    /// <summary>The panel was closed (its close button, or <see cref="Hide"/>).</summary>
    public Action? OnHide;

    public bool IsOpen => isOpen;

    public Transform ItemsRoot => itemsRoot ?? Transform;

    public override void Subscribe()
    {
        base.Subscribe();
        if (subscribed)
            return;
        subscribed = true;
        if (shopButton)
            shopButton!.OnClick.AddListener(() => OnShow?.Invoke());
        if (closeButton)
            closeButton!.OnClick.AddListener(Hide);
        ListenUntilDestroyed(SettingsScreenUI.OnSettingsOpen, (Action)HideButton);
        ListenUntilDestroyed(SettingsScreenUI.OnSettingsClosed, (Action)ShowButton);
        if (mainPanel)
        {
            normalPosition = mainPanel!.AnchoredPosition;
            displacedPosition = normalPosition + new Vector2(UiWidth(), 0f);
            mainPanel.AnchoredPosition = displacedPosition;
        }
        if (buttonPanel)
        {
            normalButtonPosition = buttonPanel!.AnchoredPosition;
            displacedButtonPosition = normalButtonPosition - new Vector2(ButtonParkOffset, 0f);
            buttonPanel.AnchoredPosition = displacedButtonPosition;
            ShowButton();
        }
        // The list's top end; the horizontal end only where the list scrolls sideways.
        if (scrollPanel is { } scroll && scroll)
        {
            scroll.VerticalNormalizedPosition = 1f;
            if (scroll.Horizontal)
                scroll.HorizontalNormalizedPosition = 1f;
        }
        if (mainPanel)
            mainPanel!.GameObject.SetActive(false);
    }

    public void Show()
    {
        if (isOpen)
            return;
        isOpen = true;
        if (mainPanel)
        {
            mainPanel!.GameObject.SetActive(true);
            FadingScreenUI.i?.FadeIn(0.15f, this);
            Tweening.Kill(mainPanel);
            Tweening.Sequence()
                .Append(mainPanel.AnchoredMoveTo(normalPosition, 0.2f))
                .Append(mainPanel.PunchAnchoredPosition(new Vector2(24f, 0f), 0.4f, 4, 2f))
                .SetTarget(mainPanel);
        }
        HideButton();
    }

    public void Hide()
    {
        if (!isOpen)
            return;
        isOpen = false;
        if (mainPanel is { } panel && panel)
        {
            FadingScreenUI.i?.FadeOut(0.15f);
            Tweening.Kill(panel);
            panel.AnchoredMoveTo(displacedPosition, 0.2f).OnComplete(panel.GameObject, static panel => panel.SetActive(false));
        }
        OnHide?.Invoke();
        ShowButton();
    }

    public void HideButton()
    {
        if (buttonPanel is not { } panel || !panel)
            return;
        Tweening.Kill(panel);
        panel.PunchScale(-0.1f, 0.2f, 4, 1f);
        panel.AnchoredMoveTo(displacedButtonPosition, 0.2f).SetTarget(panel);
    }

    public void ShowButton()
    {
        if (buttonPanel is not { } panel || !panel)
            return;
        Tweening.Kill(panel);
        Tweening.Sequence()
            .Append(panel.AnchoredMoveTo(normalButtonPosition, 0.2f))
            .Append(panel.PunchAnchoredPosition(new Vector2(24f, 0f), 0.4f, 4, 2f))
            .SetTarget(panel);
    }

    private float UiWidth() =>
        Transform is RectTransform rect && rect.Size.X > 0f ? rect.Size.X : Screen.Width;
}
