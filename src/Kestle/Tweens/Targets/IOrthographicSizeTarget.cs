namespace Kestle;

/// <summary>A camera (or virtual camera) lens with an orthographic size; zoom tweens act on it.</summary>
public interface IOrthographicSizeTarget
{
    /// <summary>Half the view's height in world units.</summary>
    float OrthographicSize { get; set; }
}
