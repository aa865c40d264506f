namespace Kestle;

/// <summary>Moves a transform along a Catmull-Rom path from where it stands through the waypoints, in world or local space.</summary>
internal sealed class PathPlugin(bool local) : PositionPluginBase(local)
{
    public static readonly PathPlugin World = new(false);
    public static readonly PathPlugin Local = new(true);

    public override void Capture(TweenerCore tween) => tween.Path!.Build(ReadPosition(tween));

    public override void Apply(TweenerCore tween, float progress) => WritePosition(tween, tween.Path!.PointAt(progress));
}
