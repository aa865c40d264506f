using System.Numerics;
using Kestle;

/// <summary>
/// A panel parked at a fixed offset from its shown place: it comes in with a 0.3 s move and a punch, and leaves with
/// the same move. It stays switched on, so a parked panel simply sits off the screen.
/// </summary>
/// <remarks>A new slide stops the running one. Main thread only.</remarks>
public sealed class OffsetPanel
{
    public const float MoveTime = 0.3f;

    private readonly RectTransform panel;
    private readonly Vector2 punch;

    public OffsetPanel(RectTransform panel, Vector2 parkOffset, Vector2 punch)
    {
        this.panel = panel;
        this.punch = punch;
        ShownPosition = panel.AnchoredPosition;
        HiddenPosition = ShownPosition + parkOffset;
        panel.AnchoredPosition = HiddenPosition;
    }

    public Vector2 ShownPosition { get; }

    public Vector2 HiddenPosition { get; }

    public bool IsShown { get; private set; }

    public void Show()
    {
        IsShown = true;
        Tweening.Kill(panel);
        Tweening.Sequence()
            .Append(panel.AnchoredMoveTo(ShownPosition, MoveTime))
            .Append(panel.PunchAnchoredPosition(punch, 0.6f, 4, 2f))
            .SetTarget(panel);
    }

    public void Hide()
    {
        IsShown = false;
        Tweening.Kill(panel);
        panel.AnchoredMoveTo(HiddenPosition, MoveTime).SetTarget(panel);
    }
}
