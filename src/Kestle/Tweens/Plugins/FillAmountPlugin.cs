/*
 * Gives FloatPropertyPlugin access to an IFillTarget's FillAmount; the base class captures the
 * start and blends.
 */
namespace Kestle;

internal sealed class FillAmountPlugin : FloatPropertyPlugin
{
    public static readonly FillAmountPlugin Instance = new();

    protected override float Read(object target) => ((IFillTarget)target).FillAmount;

    protected override void Write(object target, float value) => ((IFillTarget)target).FillAmount = value;
}
