/*
 * Holds an orthographic size in memory for tweens to change.
 */
namespace Kestle.Tests.Tweens.Fakes;

public sealed class FakeLens : Component, IOrthographicSizeTarget
{
    public float OrthographicSize { get; set; } = 5f;
}
