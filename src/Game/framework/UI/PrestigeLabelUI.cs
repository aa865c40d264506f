using Kestle;

/// <summary>
/// A progress label toward a money goal: "{shown}/{goal}" in short money texts, the shown amount counting to the
/// current one over 0.8 s, and a fill bar of current / goal.
/// </summary>
public class PrestigeLabelUI : Behaviour
{
    public const float CountSeconds = 0.8f;
    public const float FillSeconds = 0.2f;

    public Text? label;
    public Image? fillImage;

    /// <summary>The label's format: {0} the shown amount, {1} the goal.</summary>
    public string currencyFormat = "{0}/{1}";

    /// <summary>Once set, updates are ignored.</summary>
    public bool isComplete;

    private float shown;
    private float goal;

    public float ShownAmount => shown;

    /// <summary>Counts the label to <paramref name="cur"/> of <paramref name="max"/>; <paramref name="forced"/> jumps the shown amount and the bar there at once.</summary>
    public void UpdateInformation(float cur, float max, bool forced)
    {
        if (isComplete)
            return;
        goal = max;
        if (forced)
            shown = cur;
        Tweening.Kill(this);
        Tweening.To(this, shown, cur, CountSeconds, static (self, value) => self.Show(value)).SetTarget(this);
        Show(shown);
        if (!fillImage)
            return;
        var fill = max > 0f ? cur / max : 0f;
        if (forced)
        {
            Tweening.Kill(fillImage!);
            fillImage!.FillAmount = fill;
        }
        else
            fillImage!.FillTo(fill, FillSeconds);
    }

    private void Show(float value)
    {
        shown = value;
        if (label)
            label!.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, currencyFormat, value.ConvertToBigNumberString(), goal.ConvertToBigNumberString());
    }
}
