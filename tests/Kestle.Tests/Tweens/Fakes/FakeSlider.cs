/*
 * Keeps a slider value in memory for tweens to change.
 */
namespace Kestle.Tests.Tweens.Fakes;

public sealed class FakeSlider : Component, ISliderValueTarget
{
    public float Value { get; set; }
}
