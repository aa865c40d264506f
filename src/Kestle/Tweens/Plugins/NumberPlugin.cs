namespace Kestle;

/// <summary>A number from <c>StartValue.X</c> to <c>EndValue.X</c>, handed to the tween's step callback on every update.</summary>
internal sealed class NumberPlugin : TweenPlugin
{
    public static readonly NumberPlugin Instance = new();

    public override void Capture(TweenerCore tween)
    {
    }

    public override void Apply(TweenerCore tween, float progress) =>
        tween.Step.Invoke(TweenMath.Lerp(tween.StartValue.X, tween.EndValue.X, progress));
}
