namespace Kestle;

/// <summary>What happens to a text line wider than its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>The host breaks it between words.</summary>
    Wrap,

    /// <summary>The lines are final: the game broke them (and sized the text) itself.</summary>
    Overflow,
}
