/*
 * Gives FloatPropertyPlugin access to an ISliderValueTarget's Value; the base class captures the
 * start and blends.
 */
namespace Kestle;

internal sealed class SliderValuePlugin : FloatPropertyPlugin
{
    public static readonly SliderValuePlugin Instance = new();

    protected override float Read(object target) => ((ISliderValueTarget)target).Value;

    protected override void Write(object target, float value) => ((ISliderValueTarget)target).Value = value;
}
