using System.Numerics;

namespace Kestle.Tests.Tweens.Fakes;

/// <summary>A UI rectangle reduced to the anchored position tweens move.</summary>
public sealed class FakeRect : Component, IAnchoredTarget
{
    public Vector2 AnchoredPosition { get; set; }
}
