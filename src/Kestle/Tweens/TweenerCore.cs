using System.Numerics;

namespace Kestle;

/// <summary>A single tween: a <see cref="TweenPlugin"/> and the values it works with.</summary>
internal sealed class TweenerCore : TweenCore
{
    public TweenPlugin Plugin = null!;
    public Vector4 StartValue;
    public Vector4 EndValue;
    public Quaternion StartRotation;
    public Quaternion EndRotation;
    public RotateMode RotateMode;

    /// <summary>Vibrato of a punch, number of jumps, or path resolution.</summary>
    public int Count;

    /// <summary>Elasticity of a punch, or power of a jump.</summary>
    public float Strength;

    public NumberCallback Step;

    /// <summary>Waypoints and length table of a path tween; kept across uses of this pooled tween.</summary>
    public CatmullRomPath? Path;

    public override void Reset()
    {
        base.Reset();
        Plugin = null!;
        StartValue = EndValue = default;
        StartRotation = EndRotation = Quaternion.Identity;
        RotateMode = RotateMode.Shortest;
        Count = 0;
        Strength = 0;
        Step = default;
        Path?.Clear();
    }

    /// <summary>
    /// A started tween that only places a transform of an object hidden in the hierarchy, with no update callback,
    /// and that does not end by <paramref name="time"/>: its value is worked out from its time alone, so it is
    /// shown where it belongs when its object shows again (or when it ends).
    /// </summary>
    public override bool CanAdvanceUnseen(double time) =>
        IsStarted && !OnUpdate.IsSet && TargetTransform is { } transform && !transform.GameObject.ActiveInHierarchy
        && Plugin.PlacesTransform && !EndsBy(time);

    protected override void Startup() => Plugin.Capture(this);

    protected override void Render(double local, bool forward)
    {
        var progress = Duration > 0 ? Easing.Evaluate(Ease, (float)(local / Duration)) : 1f;
        Plugin.Apply(this, progress);
    }

    protected override void RenderRewound() => Plugin.Apply(this, 0f);
}
