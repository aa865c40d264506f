namespace Kestle;

/// <summary>A tween that changes nothing: delayed calls and sequence callbacks, which act through on-complete.</summary>
internal sealed class CallbackPlugin : TweenPlugin
{
    public static readonly CallbackPlugin Instance = new();

    public override void Capture(TweenerCore tween)
    {
    }

    public override void Apply(TweenerCore tween, float progress)
    {
    }
}
