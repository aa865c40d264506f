/*
 * Supplies PunchPlugin with access to the local scale. The punch is added to the captured scale,
 * not multiplied: a start of 2 with an offset of 0.5 gives 2.5.
 */
using System.Numerics;

namespace Kestle;

/// <summary>Punches a transform's local scale.</summary>
internal sealed class PunchScalePlugin : PunchPlugin
{
    public static readonly PunchScalePlugin Instance = new();

    public override void Capture(TweenerCore tween) =>
        tween.StartValue = new Vector4(((Transform)tween.Target!).LocalScale, 0);

    protected override void Restore(TweenerCore tween) =>
        ((Transform)tween.Target!).LocalScale = tween.StartValue.Xyz();

    protected override void Write(TweenerCore tween, Vector4 offset) =>
        ((Transform)tween.Target!).LocalScale = (tween.StartValue + offset).Xyz();
}
