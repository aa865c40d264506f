/*
 * Slides a debug button and its money panel between the positions they were laid out in and parked
 * positions outside them. Place records both sets of positions once, from Start or from the first
 * ShowDebugButton, whichever comes earlier, and the show and hide methods tween between them.
 * Subscribe wires the two buttons. A money press leaves through OnMoneyClicked, which DebugSystem
 * points at its AddMoney.
 */
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The debug screen: a small button sliding in from the left edge once shown, which opens a panel with the money
/// button. Both exist only in a development build.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class DebugScreenUI : UIScreen
{
    public RectTransform? mainPanel;

    public Button? moneyButton;

    public Button? debugButton;

    private bool isPanelShown;
    private bool isButtonShown;
    private bool subscribed;
    /// <summary>
    /// Keeps Place to a single run: a second one would read the parked position as the resting one
    /// and push the panel another 1024 units down.
    /// </summary>
    private bool placed;
    private RectTransform? debugButtonRect;
    private Vector2 buttonPosition;
    private Vector2 buttonDisplacedPosition;
    private Vector2 panelPosition;
    private Vector2 panelDisplacedPosition;

    /// <summary>The money button was pressed.</summary>
    public Action? OnMoneyClicked;

    public bool IsPanelShown => isPanelShown;

    public bool IsButtonShown => isButtonShown;

    public override void Subscribe()
    {
        base.Subscribe();
        if (subscribed)
            return;
        subscribed = true;
        if (moneyButton)
            moneyButton!.OnClick.AddListener(MoneyButton);
        if (debugButton)
            debugButton!.OnClick.AddListener(DebugButton);
    }

    /// <summary>
    /// Repeat calls do nothing, so a remote configuration that matches again does not replay the
    /// slide.
    /// </summary>
    public void ShowDebugButton()
    {
        if (isButtonShown)
            return;
        // DebugSystem can call this from its OnInit before Start has run; without recorded
        // positions the button would slide to (0, 0) and Start would then park it again.
        Place();
        isButtonShown = true;
        if (debugButtonRect is not { } rect || !rect)
            return;
        rect.GameObject.SetActive(true);
        Tweening.Kill(rect);
        Tweening.Sequence()
            .Append(rect.AnchoredMoveTo(buttonPosition, 0.15f))
            .Append(rect.PunchAnchoredPosition(new Vector2(24f, 0f), 0.6f, 4, 2f))
            .SetTarget(rect);
    }

    public void ShowPanel()
    {
        isPanelShown = true;
        if (mainPanel is not { } panel || !panel)
            return;
        panel.GameObject.SetActive(true);
        // Stops a hide still under way, whose completion would otherwise switch the panel off
        // after it was shown.
        Tweening.Kill(panel);
        Tweening.Sequence()
            .Append(panel.AnchoredMoveTo(panelPosition, 0.3f))
            .Append(panel.PunchAnchoredPosition(new Vector2(0f, 32f), 0.6f, 4, 2f))
            .SetTarget(panel);
    }

    public void HidePanel()
    {
        isPanelShown = false;
        if (mainPanel is not { } panel || !panel)
            return;
        Tweening.Kill(panel);
        // The object is switched off only when the slide ends, so the panel stays visible on its
        // way down.
        panel.AnchoredMoveTo(panelDisplacedPosition, 0.3f).OnComplete(panel.GameObject, static parked => parked.SetActive(false));
    }

    public void DebugButton()
    {
        if (isPanelShown)
            HidePanel();
        else
            ShowPanel();
        ButtonFeedback(debugButton);
    }

    public void MoneyButton()
    {
        OnMoneyClicked?.Invoke();
        VibrationsSystem.i?.Vibrate((int)HapticPattern.Success);
        ButtonFeedback(moneyButton);
    }

    public static void ButtonFeedback(Button? button)
    {
        if (button is not { } pressed || !pressed)
            return;
        // Rewinding comes before killing so that quick presses start from the resting scale and
        // position instead of adding up from the middle of a punch.
        Tweening.Rewind(pressed.Transform);
        Tweening.Kill(pressed.Transform);
        pressed.Transform.PunchScale(0.1f, 0.3f, 6, 2f);
        if (pressed.Transform is RectTransform rect)
            rect.PunchAnchoredPosition(new Vector2(0f, 16f), 0.4f, 8, 2f);
    }

    protected override void Start() => Place();

    private void Place()
    {
        if (placed)
            return;
        placed = true;
        // The slide moves the button's parent, while ButtonFeedback punches the button itself, so
        // the two tweens do not fight over one position.
        debugButtonRect = debugButton ? debugButton!.Transform.Parent as RectTransform : null;
        if (mainPanel is { } panel && panel)
        {
            panelPosition = panel.AnchoredPosition;
            panelDisplacedPosition = panelPosition - new Vector2(0f, 1024f);
            panel.AnchoredPosition = panelDisplacedPosition;
            panel.GameObject.SetActive(false);
        }
        if (debugButtonRect is { } rect && rect)
        {
            buttonPosition = rect.AnchoredPosition;
            buttonDisplacedPosition = buttonPosition - new Vector2(256f, 0f);
            rect.AnchoredPosition = buttonDisplacedPosition;
            rect.GameObject.SetActive(false);
        }
    }
}
