using Kestle;

/// <summary>A countdown label: a colon and the whole seconds left.</summary>
public sealed class UITimer : Behaviour
{
    public Text? timerText;

    /// <summary>Shows ":" followed by <paramref name="time"/> rounded to whole seconds (4.6 shows ":5").</summary>
    public void UpdateText(float time)
    {
        if (timerText is not null)
            timerText.Value = ":" + MathF.Round(time, MidpointRounding.AwayFromZero).ToString("F0", NumberTexts.Culture);
    }
}
