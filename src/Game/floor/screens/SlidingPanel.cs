using System.Numerics;
using Kestle;

/// <summary>
/// A feature screen's panel that is parked below the screen, slides in with a short overshooting move followed by a
/// punch, and slides out the same way before it is switched off.
/// </summary>
/// <remarks>A new slide stops the running one. Main thread only.</remarks>
public sealed class SlidingPanel
{
    /// <summary>Seconds of the move in and out.</summary>
    public const float MoveTime = 0.3f;

    /// <summary>Upward punch after arriving.</summary>
    public static readonly Vector2 ArrivalPunch = new(0f, 32f);

    private readonly RectTransform panel;
    private readonly Ease moveEase;
    private readonly Action? onHidden;

    /// <summary>
    /// Takes the panel's current anchored position as the shown one, parks it <paramref name="parkOffset"/> units lower
    /// and switches it off. The moves use <paramref name="ease"/>; <paramref name="hidden"/> runs when a slide out ends.
    /// </summary>
    public SlidingPanel(RectTransform panel, float parkOffset, Ease ease = Ease.InOutBack, Action? hidden = null)
    {
        this.panel = panel;
        moveEase = ease;
        onHidden = hidden;
        ShownPosition = panel.AnchoredPosition;
        HiddenPosition = ShownPosition - new Vector2(0f, parkOffset);
        panel.AnchoredPosition = HiddenPosition;
        panel.GameObject.SetActive(false);
    }

    public Vector2 ShownPosition { get; }

    public Vector2 HiddenPosition { get; }

    public RectTransform Panel => panel;

    /// <summary>The panel is switched on and not on its way out.</summary>
    public bool IsShown { get; private set; }

    public void Show()
    {
        IsShown = true;
        panel.GameObject.SetActive(true);
        Tweening.Kill(panel);
        Tweening.Sequence()
            .Append(panel.AnchoredMoveTo(ShownPosition, MoveTime).SetEase(moveEase))
            .Append(panel.PunchAnchoredPosition(ArrivalPunch, 0.6f, 4, 2f))
            .SetTarget(panel);
    }

    public void Hide()
    {
        IsShown = false;
        Tweening.Kill(panel);
        panel.AnchoredMoveTo(HiddenPosition, MoveTime).SetEase(moveEase).OnComplete(this, static slide => slide.FinishHiding());
    }

    /// <summary>
    /// Punches the anchored position of a shown panel after finishing its running tweens; a parked or leaving panel
    /// is left alone.
    /// </summary>
    /// <remarks>
    /// Running tweens are completed rather than rewound: rewinding a slide would leave the panel where the slide
    /// began, and a stopped slide-out would never switch the panel off.
    /// </remarks>
    public void Punch(Vector2 punch, int vibrato, float elasticity = 2f)
    {
        if (!IsShown)
            return;
        Tweening.Kill(panel, complete: true);
        panel.PunchAnchoredPosition(punch, 0.6f, vibrato, elasticity);
    }

    private void FinishHiding()
    {
        panel.GameObject.SetActive(false);
        onHidden?.Invoke();
    }
}
