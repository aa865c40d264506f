/*
 * Starts tweens that move a component's colour or single number to a given end value. Each method
 * packs that value into a Vector4, pairs it with a plugin and passes both to New, which registers
 * the tween with the running engine's TweenSystem. The start value is not taken here: the plugin
 * captures it when the tween starts, after any delay.
 */
using System.Numerics;

namespace Kestle;

/// <summary>Tweens of colours, alphas and single values of components (each through its small target interface).</summary>
public static class ValueTweens
{
    public static Tween ColorTo(this IColorTarget target, Color color, float duration) =>
        New(target, ColorPlugin.Full, color.ToVector(), duration);

    /// <summary>Fades the alpha to <paramref name="alpha"/>, leaving red, green and blue as they are.</summary>
    public static Tween FadeTo(this IColorTarget target, float alpha, float duration) =>
        New(target, ColorPlugin.Alpha, new Vector4(0, 0, 0, alpha), duration);

    public static Tween FillTo(this IFillTarget target, float fillAmount, float duration) =>
        Number(target, FillAmountPlugin.Instance, fillAmount, duration);

    public static Tween ValueTo(this ISliderValueTarget target, float value, float duration) =>
        Number(target, SliderValuePlugin.Instance, value, duration);

    public static Tween VolumeTo(this AudioSource source, float volume, float duration) =>
        Number(source, VolumePlugin.Instance, volume, duration);

    public static Tween OrthographicSizeTo(this IOrthographicSizeTarget lens, float size, float duration) =>
        Number(lens, OrthographicSizePlugin.Instance, size, duration);

    /// <summary>
    /// Carries the number in X, so FillTo(0.5f, 1f) stores the end value (0.5, 0, 0, 0).
    /// </summary>
    private static Tween Number(object target, TweenPlugin plugin, float end, float duration) =>
        New(target, plugin, new Vector4(end, 0, 0, 0), duration);

    private static Tween New(object target, TweenPlugin plugin, Vector4 end, float duration)
    {
        // NewTweener accepts a null target, so null must be stopped here, before a tween is rented
        // and registered.
        ArgumentNullException.ThrowIfNull(target);
        // Throws for a negative, NaN or infinite duration; with 0 the tween renders at full
        // progress as soon as it starts.
        var tween = TweenSystem.Current.NewTweener(plugin, target, duration);
        tween.EndValue = end;
        return new Tween(tween);
    }
}
