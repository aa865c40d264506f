using Kestle;

/// <summary>The look of one safety level: the bar's colour and how full it stands.</summary>
public sealed class SecurityLevel
{
    public Color Color = Color.White;

    /// <summary>0 to 1.</summary>
    public float FillAmount;
}
