/*
 * Slides the "max" label between a resting and a parked position. Start records both and parks the
 * label; the show and hide methods then tween it between them, and isShown makes a repeated call
 * do nothing.
 */
using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>The counters' screen: the holder of the item panels, their template, and a "max" label kept out of sight.</summary>
public class ItemsScreenUI : UIScreen
{
    /// <summary>How far above its place the "max" label waits.</summary>
    public static readonly Vector2 DisplacedOffset = new(0f, 1024f);

    public Transform? itemHolder;

    public ItemPanelUI? itemPanelTemplate;

    public RectTransform? maxTextTransform;

    /// <summary>
    /// Flips when a slide begins, not when it ends, so a hide can interrupt a show still moving.
    /// </summary>
    public bool isShown;

    public Vector2 textPosition;

    public Vector2 textDisplacedPosition;

    public void ShowMaxStackText()
    {
        if (isShown || maxTextTransform is null)
            return;
        isShown = true;
        // Stops a hide still under way, which would compete for the label's position.
        Tweening.Kill(maxTextTransform);
        var punch = new MaxLabel(maxTextTransform);
        maxTextTransform.AnchoredMoveTo(textPosition, 0.6f).SetEase(Ease.InOutBack).OnComplete(punch, static label => label.Punch());
    }

    public void HideMaxStackText()
    {
        if (!isShown || maxTextTransform is null)
            return;
        isShown = false;
        Tweening.Kill(maxTextTransform);
        maxTextTransform.AnchoredMoveTo(textDisplacedPosition, 0.3f).SetEase(Ease.InOutBack);
    }

    protected override void Start()
    {
        if (maxTextTransform is null)
            return;
        // Must be read before the label is parked below: a resting y of 200 gives a parked y of
        // 1224.
        textPosition = maxTextTransform.AnchoredPosition;
        textDisplacedPosition = textPosition + DisplacedOffset;
        maxTextTransform.AnchoredPosition = textDisplacedPosition;
    }

    private sealed class MaxLabel(RectTransform label)
    {
        public void Punch() => label.PunchAnchoredPosition(new Vector2(0f, 32f), 0.6f, 4, 2f);
    }
}
