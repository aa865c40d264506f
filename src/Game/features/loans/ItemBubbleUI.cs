using Kestle;

/// <summary>The bubble over an applicant being paid out: the items handed over of the items asked.</summary>
/// <remarks>Main thread only.</remarks>
public class ItemBubbleUI : Behaviour
{
    /// <summary>{0} the items handed over, {1} the items asked.</summary>
    public string format = "{0}/{1}";

    public Image? mainIcon;

    public Text? mainText;

    private int maxAmount;

    public int GetMax() => maxAmount;

    public string GetText() => mainText ? mainText!.Value : "";

    public void SetMax(int amount) => maxAmount = amount;

    public void SetIcon(string sprite)
    {
        if (mainIcon)
            mainIcon!.Sprite = sprite;
    }

    /// <summary>Shows the items handed over, given the items still missing (never below 0), with a punch.</summary>
    public void SetAmount(int left)
    {
        if (mainText)
            mainText!.Value = string.Format(NumberTexts.Culture, format, Math.Max(0, maxAmount - left), maxAmount);
        Tweening.Rewind(Transform);
        Tweening.Kill(Transform);
        Transform.PunchScale(0.2f, 0.3f, 6, 1f);
    }
}
