/*
 * Capture stores the whole colour as a vector in both modes, and Apply blends either all of it or
 * only W, the alpha.
 */
namespace Kestle;

/// <summary>Blends the colour of an <see cref="IColorTarget"/>; with <c>alphaOnly</c>, only its alpha (a fade).</summary>
internal sealed class ColorPlugin(bool alphaOnly) : TweenPlugin
{
    public static readonly ColorPlugin Full = new(false);
    public static readonly ColorPlugin Alpha = new(true);

    public override void Capture(TweenerCore tween) => tween.StartValue = ((IColorTarget)tween.Target!).Color.ToVector();

    public override void Apply(TweenerCore tween, float progress)
    {
        var target = (IColorTarget)tween.Target!;
        // A fade rereads the current colour on each step, so other changes to its red, green and
        // blue survive.
        if (alphaOnly)
            target.Color = target.Color.WithAlpha(TweenMath.Lerp(tween.StartValue.W, tween.EndValue.W, progress));
        else
            target.Color = TweenMath.Lerp(tween.StartValue, tween.EndValue, progress).ToColor();
    }
}
