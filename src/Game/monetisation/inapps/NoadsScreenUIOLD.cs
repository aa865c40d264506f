/*
 * Moves the offer panel and its button panel between their laid-out and parked positions, in
 * opposite directions: pressing the offer button raises the panel and sends the button away, and
 * closing does the reverse. Start records the positions and parks both, so the show and hide
 * methods rely on it having run. OnPanelShow, OnPanelHide and PurchaseClicked carry the presses to
 * InappsSystemOLD, which switches the banner and starts the purchase.
 */
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The older no-ads offer's panel, parked below the screen, and its button panel parked above; nothing in the game
/// shows the button, so the panel is reached through its public operations.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class NoadsScreenUIOLD : UIScreen
{
    public RectTransform? mainPanel;

    public RectTransform? buttonPanel;

    public Button? noadsButton;

    public Button? closeButton;

    public Button? purchaseButton;

    /// <summary>
    /// Black at 60 percent opacity, put on the fade image while the panel is shown.
    /// </summary>
    public Color fadeColor = new(0f, 0f, 0f, 0.6f);

    /// <summary>Degrees per frame the highlight turns.</summary>
    public float highlightSpeed = 1f;

    /// <summary>The argument of the purchase label's format (the product's price text).</summary>
    public string buttonFormat = "";

    public Image? fadeImage;

    public Transform? highlightTransform;

    /// <summary>
    /// Stops a repeated Subscribe from adding the listeners twice, which would run each handler
    /// twice per press.
    /// </summary>
    private bool subscribed;
    private Vector2 normalPosition;
    private Vector2 displacedPosition;
    private Vector2 buttonPosition;
    private Vector2 displacedButtonPosition;

    public Action? OnPanelShow;
    public Action? OnPanelHide;
    public Action? PurchaseClicked;

    /// <summary>
    /// Read by InappsSystemOLD together with GetPurchaseButton when it labels the button with the
    /// price.
    /// </summary>
    public string GetButtonFormat() => buttonFormat;

    public Button? GetPurchaseButton() => purchaseButton;

    public override void Subscribe()
    {
        base.Subscribe();
        if (subscribed)
            return;
        subscribed = true;
        if (noadsButton)
            noadsButton!.OnClick.AddListener(NoadsPressed);
        if (closeButton)
            closeButton!.OnClick.AddListener(ClosePressed);
        if (purchaseButton)
            purchaseButton!.OnClick.AddListener(PurchasePressed);
    }

    public void NoadsPressed()
    {
        ShowPanel();
        HideButton();
        ButtonFeedback(noadsButton);
    }

    public void ClosePressed()
    {
        HidePanel();
        ShowButton();
        ButtonFeedback(closeButton);
    }

    /// <summary>
    /// Leaves the panel open; nothing here waits for the purchase to finish.
    /// </summary>
    public void PurchasePressed()
    {
        PurchaseClicked?.Invoke();
        ButtonFeedback(purchaseButton);
    }

    /// <summary>
    /// The callback runs first and on every call, so the banner is hidden even when no panel is
    /// assigned or it is already up.
    /// </summary>
    public void ShowPanel()
    {
        OnPanelShow?.Invoke();
        if (mainPanel is { } panel && panel)
        {
            panel.GameObject.SetActive(true);
            // Ends a hide in progress, which would otherwise deactivate the panel when it
            // completed.
            Tweening.Kill(panel);
            Tweening.Sequence()
                .Append(panel.AnchoredMoveTo(normalPosition, 0.2f))
                .Append(panel.PunchAnchoredPosition(new Vector2(0f, 32f), 0.6f, 4, 2f))
                .SetTarget(panel);
        }
        // The fade colour is set at once, without a tween, while the panel takes 0.2 s to arrive.
        if (fadeImage)
            fadeImage!.Color = fadeColor;
    }

    public void HidePanel()
    {
        OnPanelHide?.Invoke();
        if (mainPanel is { } panel && panel)
        {
            Tweening.Kill(panel);
            // Deactivation waits for the end of the slide; a ShowPanel within those 0.2 s kills
            // this tween and its completion with it.
            panel.AnchoredMoveTo(displacedPosition, 0.2f).OnComplete(panel.GameObject, static parked => parked.SetActive(false));
        }
        // The image becomes fully transparent but its object stays active.
        if (fadeImage)
            fadeImage!.Color = new Color(0f, 0f, 0f, 0f);
    }

    public void ShowButton()
    {
        if (buttonPanel is not { } panel || !panel)
            return;
        // The object must be active before the slide, since Start and HideButton both leave it
        // switched off.
        panel.GameObject.SetActive(true);
        Tweening.Kill(panel);
        Tweening.Sequence()
            .Append(panel.AnchoredMoveTo(buttonPosition, 0.15f))
            .Append(panel.PunchAnchoredPosition(new Vector2(0f, -24f), 0.6f, 4, 2f))
            .SetTarget(panel);
    }

    public void HideButton()
    {
        if (buttonPanel is not { } panel || !panel)
            return;
        Tweening.Kill(panel);
        // Slides back up to the parked position and only then switches the button panel off.
        panel.AnchoredMoveTo(displacedButtonPosition, 0.15f).OnComplete(panel.GameObject, static parked => parked.SetActive(false));
    }

    public static void ButtonFeedback(Button? button)
    {
        if (button is not { } pressed || !pressed)
            return;
        // Restores the resting scale and position before the old punch is dropped; a killed tween
        // could no longer be rewound, and fast presses would leave the button off its size.
        Tweening.Rewind(pressed.Transform);
        Tweening.Kill(pressed.Transform);
        pressed.Transform.PunchScale(-0.1f, 0.3f, 6, 2f);
        if (pressed.Transform is RectTransform rect)
            rect.PunchAnchoredPosition(new Vector2(0f, 16f), 0.6f, 8, 2f);
    }

    /// <summary>
    /// The laid-out positions are read before anything is moved. A panel laid out at y 100 is
    /// parked at 100 - 2048 = -1948, and a button panel at y 100 at 100 + 512 = 612.
    /// </summary>
    protected override void Start()
    {
        if (mainPanel is { } panel && panel)
        {
            normalPosition = panel.AnchoredPosition;
            displacedPosition = normalPosition - new Vector2(0f, 2048f);
            panel.AnchoredPosition = displacedPosition;
            panel.GameObject.SetActive(false);
        }
        if (buttonPanel is { } buttons && buttons)
        {
            buttonPosition = buttons.AnchoredPosition;
            displacedButtonPosition = buttonPosition + new Vector2(0f, 512f);
            buttons.AnchoredPosition = displacedButtonPosition;
            buttons.GameObject.SetActive(false);
        }
        // Enlarged tenfold so that the fade reaches far beyond the image's own rectangle.
        if (fadeImage)
            fadeImage!.Transform.LocalScale = new Vector3(10f, 10f, 10f);
    }

    /// <summary>Turns the highlight while it shows: parked with its panel, it is hidden nearly always.</summary>
    protected override void Update()
    {
        // The step is per frame, not per second: at speed 1 a full turn takes 6 s at 60 frames per
        // second and 12 s at 30.
        if (highlightTransform && highlightTransform!.GameObject.ActiveInHierarchy)
            highlightTransform.LocalEulerAngles += new Vector3(0f, 0f, highlightSpeed);
    }
}
