/*
 * Turns button presses into callbacks and panel movement, while SettingsSystem holds the settings
 * themselves. Start records the panel's shown position and parks it, and Subscribe wires the
 * buttons. A toggle press runs the system's callback, which flips the saved switch and raises
 * OnSettingsChanged; UpdateSettingsPanel redraws the toggles from that event, not from the press.
 * ShowPanel handles both opening and closing, and its static events let the system block and free
 * input. Panel tweens share the panel as their target, so a new one first ends the last.
 */
using System.Numerics;
using Kestle;

namespace Brannoc;

/// <summary>
/// The settings panel, parked above the screen and sliding down from its button, with the music, effects and haptics
/// toggles (child 1 shows off, child 2 on), the legal links, the restore-purchases button and the close button.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class SettingsScreenUI : UIScreen
{
    /// <summary>Units the panel is parked above its shown position.</summary>
    public const float ParkOffset = 2048f;

    public RectTransform? mainPanel;

    public Button? settingsButton;

    public RectTransform? buttonsHolder;

    public Button? shopButton;

    public Button? exitButton;

    public Button? musicButton;

    public Button? soundButton;

    public Button? hapticsButton;

    public Button? tosButton;

    public Button? privacyButton;

    public Button? purchasesButton;

    /// <summary>Offer the restore-purchases button (hidden by default, as the store restores at every start).</summary>
    public bool showPurchasesButton;

    /// <summary>
    /// Changes as soon as a move is accepted, before the slide ends, so a press during a slide
    /// reverses it.
    /// </summary>
    private bool isPanelOpen;
    private bool subscribed;
    private Vector2 panelPosition;
    private Vector2 panelDisplacedPosition;

    /// <summary>
    /// SettingsSystem assigns these six when it initializes; the button listeners look them up at
    /// press time, so they may be set after Subscribe.
    /// </summary>
    public Action? OnMusicClicked;
    public Action? OnSoundClicked;
    public Action? OnHapticsClicked;
    public Action? OnTosClicked;
    public Action? OnPrivacyClicked;
    public Action? OnPurchasesClicked;

    /// <summary>Asked before the panel moves: false leaves it as it is (the system blocks it during a visitor's interaction).</summary>
    public Func<bool>? CanOpen;

    /// <summary>The panel opened.</summary>
    public static ClassEvent OnSettingsOpen = new();

    /// <summary>The panel closed.</summary>
    public static ClassEvent OnSettingsClosed = new();

    public bool IsPanelOpen => isPanelOpen;

    public override void Subscribe()
    {
        base.Subscribe();
        // A second set of listeners would make one press of the settings button toggle the panel
        // twice, leaving it as it was.
        if (subscribed)
            return;
        subscribed = true;
        ListenUntilDestroyed(SettingsSystem.OnSettingsChanged, (Action<bool, bool, bool>)UpdateSettingsPanel);
        if (exitButton)
            exitButton!.OnClick.AddListener(() => ShowPanel(false));
        if (settingsButton)
            settingsButton!.OnClick.AddListener(TogglePanel);
        Connect(tosButton, () => OnTosClicked?.Invoke());
        Connect(privacyButton, () => OnPrivacyClicked?.Invoke());
        Connect(purchasesButton, () => OnPurchasesClicked?.Invoke());
        Connect(musicButton, () => OnMusicClicked?.Invoke());
        Connect(soundButton, () => OnSoundClicked?.Invoke());
        Connect(hapticsButton, () => OnHapticsClicked?.Invoke());
        if (buttonsHolder)
            buttonsHolder!.AnchoredPosition = new Vector2(0f, 80f);
        // Read only on the first Subscribe; changing the flag later does not show or hide the
        // button.
        if (purchasesButton)
            purchasesButton!.GameObject.SetActive(showPurchasesButton);
    }

    public void TogglePanel() => ShowPanel(!isPanelOpen);

    public void ShowPanel(bool show)
    {
        // Closing is asked about too, so a refusal also keeps an open panel open. With no CanOpen
        // set, every move is allowed.
        if (CanOpen is { } canOpen && !canOpen())
            return;
        isPanelOpen = show;
        if (settingsButton && settingsButton!.Transform.ChildCount > 0)
        {
            var icon = settingsButton.Transform.GetChild(0);
            // Must come before the rotation: it rewinds and kills the icon's tweens, and would
            // otherwise end the turn just started.
            ButtonEffects(icon);
            icon.LocalRotateTo(icon.LocalEulerAngles + new Vector3(0f, 0f, -180f), 0.4f, RotateMode.Euler).SetEase(Ease.InOutBack);
        }
        // Without a panel the events are still raised, so listeners such as the input block follow
        // the open state.
        if (mainPanel is not { } panel || !panel)
        {
            (show ? OnSettingsOpen : OnSettingsClosed).Invoke();
            return;
        }
        // Ends a slide still under way, so that two moves do not pull at the position together.
        Tweening.Kill(panel);
        if (show)
        {
            panel.GameObject.SetActive(true);
            FadingScreenUI.i?.FadeIn(0.3f, this);
            Tweening.Sequence()
                .Append(panel.AnchoredMoveTo(panelPosition, 0.3f).SetEase(Ease.InOutBack))
                .Append(panel.PunchAnchoredPosition(new Vector2(0f, 32f), 0.6f, 4, 2f))
                .SetTarget(panel);
            OnSettingsOpen.Invoke();
        }
        else
        {
            FadingScreenUI.i?.FadeOut(0.3f);
            // The panel stays active until it is parked, but the closed event below is raised at
            // once, while it still slides.
            panel.AnchoredMoveTo(panelDisplacedPosition, 0.3f).SetEase(Ease.InOutBack)
                .OnComplete(panel.GameObject, static parked => parked.SetActive(false));
            OnSettingsClosed.Invoke();
        }
    }

    /// <summary>Shows the three switches on their toggles and punches the panel.</summary>
    public void UpdateSettingsPanel(bool music, bool sound, bool haptics)
    {
        ShowToggle(musicButton, music);
        ShowToggle(soundButton, sound);
        ShowToggle(hapticsButton, haptics);
        if (mainPanel is { } panel && panel && panel.GameObject.ActiveInHierarchy)
        {
            // Completing the running slide first puts the panel at its end position, so the punch
            // does not start from a point halfway.
            Tweening.Kill(panel, complete: true);
            panel.PunchAnchoredPosition(new Vector2(0f, 16f), 0.6f, 8, 2f);
        }
    }

    /// <summary>Whether a toggle shows its on look (its child 2).</summary>
    public static bool IsToggleOn(Button? toggle) =>
        toggle && toggle!.Transform.ChildCount > 2 && toggle.Transform.GetChild(2).GameObject.ActiveSelf;

    public static void ButtonEffects(Transform button)
    {
        // Rewinding before killing restores the starting scale, so quick repeated presses do not
        // each shrink the button from an already punched size.
        Tweening.Rewind(button);
        Tweening.Kill(button);
        button.PunchScale(-0.15f, 0.2f, 4, 1f);
    }

    protected override void Start()
    {
        if (mainPanel is not { } panel || !panel)
            return;
        // The position laid out in the scene is the shown one: a panel at y 0 parks at y 2048.
        // ShowPanel relies on both values being set here.
        panelPosition = panel.AnchoredPosition;
        panelDisplacedPosition = panelPosition + new Vector2(0f, ParkOffset);
        panel.AnchoredPosition = panelDisplacedPosition;
        panel.GameObject.SetActive(false);
    }

    private static void Connect(Button? button, Action raise)
    {
        if (!button)
            return;
        var pressed = button!;
        pressed.OnClick.AddListener(() =>
        {
            raise();
            ButtonEffects(pressed.Transform);
        });
    }

    private static void ShowToggle(Button? toggle, bool on)
    {
        // Index 2 must exist, hence at least three children; child 0 is left alone.
        if (!toggle || toggle!.Transform.ChildCount < 3)
            return;
        toggle.Transform.GetChild(1).GameObject.SetActive(!on);
        toggle.Transform.GetChild(2).GameObject.SetActive(on);
    }
}
