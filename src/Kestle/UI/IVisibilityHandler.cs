namespace Kestle;

/// <summary>Told by a <see cref="VisibilityNotifier"/> on the same object when its rectangle comes on or goes off screen.</summary>
public interface IVisibilityHandler
{
    /// <summary>Called after the late updates of the frame the visibility changed (and the first frame it is known). Main thread.</summary>
    void OnVisibilityChanged(bool visible);
}
