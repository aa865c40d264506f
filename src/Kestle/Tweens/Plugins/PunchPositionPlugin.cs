/*
 * Supplies PunchPlugin with access to the local position. Each step is written relative to the
 * captured StartValue, so Capture must come first and other moves made during the punch are
 * overwritten.
 */
using System.Numerics;

namespace Kestle;

/// <summary>Punches a transform's local position.</summary>
internal sealed class PunchPositionPlugin : PunchPlugin
{
    public static readonly PunchPositionPlugin Instance = new();

    public override void Capture(TweenerCore tween) =>
        tween.StartValue = new Vector4(((Transform)tween.Target!).LocalPosition, 0);

    protected override void Restore(TweenerCore tween) =>
        ((Transform)tween.Target!).LocalPosition = tween.StartValue.Xyz();

    protected override void Write(TweenerCore tween, Vector4 offset) =>
        ((Transform)tween.Target!).LocalPosition = (tween.StartValue + offset).Xyz();
}
