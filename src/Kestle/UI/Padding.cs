/*
 * Holds four edge amounts as a mutable value, with no range check, so negatives are kept; the
 * object overload and both operators defer to the typed Equals.
 */
namespace Kestle;

/// <summary>Space kept free inside a rectangle's edges, in its own units.</summary>
public struct Padding : IEquatable<Padding>
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public Padding(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public readonly float Horizontal => Left + Right;

    public readonly float Vertical => Top + Bottom;

    /// <summary>
    /// Exact comparison without tolerance; a NaN side makes a padding unequal even to itself.
    /// </summary>
    public readonly bool Equals(Padding other) =>
        Left == other.Left && Right == other.Right && Top == other.Top && Bottom == other.Bottom;

    public override readonly bool Equals(object? obj) => obj is Padding other && Equals(other);

    /// <summary>
    /// Must cover the same fields as Equals, so that equal paddings hash alike.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);

    public static bool operator ==(Padding a, Padding b) => a.Equals(b);

    public static bool operator !=(Padding a, Padding b) => !a.Equals(b);
}
