namespace Kestle;

/// <summary>What one kind of tween reads from and writes to its target. Plugins are stateless singletons.</summary>
internal abstract class TweenPlugin
{
    /// <summary>
    /// True when <see cref="Apply"/> only sets the pose (or anchored position) of its target transform from the
    /// captured values and the progress, reading nothing else and calling nothing.
    /// </summary>
    public virtual bool PlacesTransform => false;

    /// <summary>Reads the start values from the target when the tween starts.</summary>
    public abstract void Capture(TweenerCore tween);

    /// <summary>Writes the value at eased progress <paramref name="progress"/> (exactly 0 at the start and 1 at the end).</summary>
    public abstract void Apply(TweenerCore tween, float progress);
}
