using System.Numerics;

namespace Kestle;

/// <summary>Something placed by an anchored position, as a UI rectangle is; anchored moves and punches tween it.</summary>
public interface IAnchoredTarget
{
    /// <summary>Position of the pivot relative to the anchors, in canvas units.</summary>
    Vector2 AnchoredPosition { get; set; }
}
