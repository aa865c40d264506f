namespace Kestle;

/// <summary>A handle to a tween or a sequence; the settings of <see cref="TweenSettings"/> apply to both.</summary>
public interface ITweenHandle
{
    /// <summary>This handle as a plain <see cref="Tween"/>.</summary>
    Tween AsTween();
}
