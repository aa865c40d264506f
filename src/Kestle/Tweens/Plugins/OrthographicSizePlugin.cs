/*
 * Gives FloatPropertyPlugin access to an IOrthographicSizeTarget's OrthographicSize; the base
 * class captures the start and blends towards EndValue.X.
 */
namespace Kestle;

internal sealed class OrthographicSizePlugin : FloatPropertyPlugin
{
    public static readonly OrthographicSizePlugin Instance = new();

    protected override float Read(object target) => ((IOrthographicSizeTarget)target).OrthographicSize;

    protected override void Write(object target, float value) => ((IOrthographicSizeTarget)target).OrthographicSize = value;
}
