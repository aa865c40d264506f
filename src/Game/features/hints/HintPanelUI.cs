/*
 * Animates a bubble between two states; isShown turns repeated Show or Hide calls into no-ops, so
 * frequent re-evaluation does not restart the pop.
 */
using Kestle;

/// <summary>One hint bubble: hidden (switched off, scale 0) or shown, popping in and shrinking away.</summary>
public sealed class HintPanelUI : Behaviour
{
    private Image? image;
    private bool isShown;
    private bool isSetUp;

    public bool IsShown() => isShown;

    public void SetIcon(string sprite)
    {
        SetUp();
        if (image)
            image!.Sprite = sprite;
    }

    public void Show()
    {
        SetUp();
        if (isShown)
            return;
        isShown = true;
        GameObject.SetActive(true);
        // Stops a shrink still running, whose completion would switch the bubble off again.
        Tweening.Kill(Transform);
        Transform.LocalScale = System.Numerics.Vector3.Zero;
        Tweening.Sequence()
            .Append(Transform.ScaleTo(1f, 0.2f))
            .Append(Transform.PunchScale(0.25f, 0.6f, 4, 2f))
            .SetTarget(Transform);
    }

    public void Hide()
    {
        SetUp();
        if (!isShown)
            return;
        // Cleared before the shrink ends, so a Show within those 0.2 seconds still takes effect.
        isShown = false;
        Tweening.Kill(Transform);
        Transform.ScaleTo(0f, 0.2f).SetEase(Ease.InBack).OnComplete(GameObject, static bubble => bubble.SetActive(false));
    }

    protected override void Awake() => SetUp();

    private void SetUp()
    {
        if (isSetUp)
            return;
        // Set first because activation in Show can run Awake, and a second pass would switch the
        // bubble straight off.
        isSetUp = true;
        image = GameObject.GetComponentInChildren<Image>(includeInactive: true);
        isShown = false;
        GameObject.SetActive(false);
        Transform.LocalScale = System.Numerics.Vector3.Zero;
    }
}
