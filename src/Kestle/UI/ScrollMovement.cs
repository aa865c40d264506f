namespace Kestle;

/// <summary>How far a <see cref="ScrollRect"/>'s content may move.</summary>
public enum ScrollMovement
{
    /// <summary>The content stays where it covers the viewport (or, when smaller, at its start).</summary>
    Clamped,

    /// <summary>The content moves freely.</summary>
    Unrestricted,
}
