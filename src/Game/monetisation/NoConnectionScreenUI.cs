using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// The no-connection panel: parked a screen's height below its place, it slides in behind a fade and punches
/// when the game pauses for a lost network, and slides out when the network is back.
/// </summary>
/// <remarks>
/// Its panel is not the screen's root: state changes close every screen, and this panel stays until the network
/// returns. Main thread only.
/// </remarks>
public class NoConnectionScreenUI : UIScreen
{
    public const float FadeTime = 0.3f;
    public const float MoveTime = 0.4f;
    public static readonly Vector2 ArrivalPunch = new(0f, 24f);

    public RectTransform? mainPanel;

    /// <summary>How far below its place the panel waits (canvas units; about a screen's height).</summary>
    public float slideDistance = 1920f;

    private bool isOpen;
    private Vector2 normalPosition;
    private Vector2 displacedPosition;

    /// <summary>The panel is shown or on its way in.</summary>
    public bool IsOpen => isOpen;

    public override void Subscribe()
    {
        if (mainPanel is null)
            return;
        normalPosition = mainPanel.AnchoredPosition;
        displacedPosition = normalPosition - new Vector2(0f, slideDistance);
        mainPanel.AnchoredPosition = displacedPosition;
        mainPanel.GameObject.SetActive(false);
    }

    public void Show()
    {
        if (isOpen || mainPanel is null)
            return;
        isOpen = true;
        mainPanel.GameObject.SetActive(true);
        FadingScreenUI.i?.FadeIn(FadeTime, mainPanel);
        Tweening.Kill(mainPanel);
        Tweening.Sequence()
            .Append(mainPanel.AnchoredMoveTo(normalPosition, MoveTime))
            .Append(mainPanel.PunchAnchoredPosition(ArrivalPunch, MoveTime, 4, 2f))
            .SetTarget(mainPanel);
    }

    public void Hide()
    {
        if (!isOpen || mainPanel is null)
            return;
        isOpen = false;
        FadingScreenUI.i?.FadeOut(FadeTime);
        Tweening.Kill(mainPanel);
        mainPanel.AnchoredMoveTo(displacedPosition, MoveTime).OnComplete(this, static ui => ui.FinishHiding());
    }

    private void FinishHiding()
    {
        if (!isOpen && mainPanel is not null)
            mainPanel.GameObject.SetActive(false);
    }
}
