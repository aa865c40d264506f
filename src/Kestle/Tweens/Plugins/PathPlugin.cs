using System.Numerics;

namespace Kestle;

/// <summary>Moves a transform along a Catmull-Rom path from where it stands through the waypoints, in world or local space.</summary>
internal sealed class PathPlugin(bool local) : TweenPlugin
{
    public static readonly PathPlugin World = new(false);
    public static readonly PathPlugin Local = new(true);

    public override void Capture(TweenerCore tween)
    {
        var transform = (Transform)tween.Target!;
        tween.Path!.Build(local ? transform.LocalPosition : transform.Position);
    }

    public override void Apply(TweenerCore tween, float progress)
    {
        var position = tween.Path!.PointAt(progress);
        var transform = (Transform)tween.Target!;
        if (local)
            transform.LocalPosition = position;
        else
            transform.Position = position;
    }
}
