namespace Kestle;

/// <summary>Blends one number property of a target from its start value to <c>EndValue.X</c>.</summary>
internal abstract class FloatPropertyPlugin : TweenPlugin
{
    public sealed override void Capture(TweenerCore tween) => tween.StartValue.X = Read(tween.Target!);

    public sealed override void Apply(TweenerCore tween, float progress) =>
        Write(tween.Target!, TweenMath.Lerp(tween.StartValue.X, tween.EndValue.X, progress));

    protected abstract float Read(object target);

    protected abstract void Write(object target, float value);
}
