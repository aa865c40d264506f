namespace Kestle;

/// <summary>How a rotation tween travels to its end.</summary>
public enum RotateMode
{
    /// <summary>The shortest way between the two orientations (a spherical blend); never more than half a turn.</summary>
    Shortest,

    /// <summary>
    /// Blends the Euler angles literally, from the current ones (each in 0..360) to the given ones, so a target of
    /// (0, 720, 0) from zero spins twice and a change of -180 on one axis turns half a turn that way.
    /// </summary>
    Euler,
}
