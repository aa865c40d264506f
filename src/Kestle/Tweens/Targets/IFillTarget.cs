namespace Kestle;

/// <summary>Something drawn only in part, as a filled image is; fill tweens act on it.</summary>
public interface IFillTarget
{
    /// <summary>The drawn share, 0 to 1.</summary>
    float FillAmount { get; set; }
}
