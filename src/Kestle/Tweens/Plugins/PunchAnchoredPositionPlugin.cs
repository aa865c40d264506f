/*
 * Supplies PunchPlugin with access to the anchored position. Capture must run before the first
 * Apply, since both Restore and Write work from StartValue.
 */
using System.Numerics;

namespace Kestle;

/// <summary>Punches a UI rectangle's anchored position.</summary>
internal sealed class PunchAnchoredPositionPlugin : PunchPlugin
{
    public static readonly PunchAnchoredPositionPlugin Instance = new();

    public override void Capture(TweenerCore tween) =>
        tween.StartValue = new Vector4(((IAnchoredTarget)tween.Target!).AnchoredPosition, 0, 0);

    protected override void Restore(TweenerCore tween) =>
        ((IAnchoredTarget)tween.Target!).AnchoredPosition = new Vector2(tween.StartValue.X, tween.StartValue.Y);

    /// <summary>
    /// Adds to the captured start, not the current position, so offsets do not pile up from step to
    /// step.
    /// </summary>
    protected override void Write(TweenerCore tween, Vector4 offset) =>
        ((IAnchoredTarget)tween.Target!).AnchoredPosition = new Vector2(tween.StartValue.X + offset.X, tween.StartValue.Y + offset.Y);
}
