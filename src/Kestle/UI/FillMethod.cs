namespace Kestle;

/// <summary>How a filled <see cref="Image"/> grows from 0 to 1.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}
