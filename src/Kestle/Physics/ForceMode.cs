namespace Kestle;

/// <summary>How a force added to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next step: mass matters.</summary>
    Force,

    /// <summary>An acceleration applied over the next step: mass does not matter.</summary>
    Acceleration,

    /// <summary>An instant push (newton seconds): the velocity changes by impulse / mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity: mass does not matter.</summary>
    VelocityChange,
}
