using Kestle;

/// <summary>One look of a bubble: its text colour and background picture.</summary>
public sealed class BubbleData
{
    public Color FontColor = Color.White;

    public string BubbleSprite = "";
}
