using Kestle;

/// <summary>A label that counts toward a money milestone: "{shown} / {required}" in short number texts.</summary>
public class ReqMoneyLabelUI : Behaviour
{
    private static readonly Action<ReqMoneyLabelUI, float> ShowStep = static (label, value) => label.Show((int)value);

    public Text? targetText;

    /// <summary>Format with two places: the money shown and the money required.</summary>
    public string textFormat = "{0}/{1}";

    /// <summary>The number the label shows now.</summary>
    public int amount;

    private int required;

    /// <summary>Counts the label to min(current, required) over 0.4 s; with effects, the label punches.</summary>
    public void SetText(int current, int requiredAmount, bool useEffects)
    {
        required = requiredAmount;
        // A newer count replaces a running one, so two counts never write the label in turn.
        Tweening.Kill(this);
        Tweening.To(this, amount, Math.Min(current, requiredAmount), 0.4f, ShowStep);
        if (!useEffects)
            return;
        Tweening.Rewind(Transform);
        Tweening.Kill(Transform);
        Transform.PunchScale(new System.Numerics.Vector3(0.05f), 0.3f, 6, 2f);
    }

    private void Show(int value)
    {
        amount = value;
        if (targetText)
            targetText!.Value = string.Format(NumberTexts.Culture, textFormat, ((float)value).ConvertToBigNumberString(), ((float)required).ConvertToBigNumberString());
    }
}
