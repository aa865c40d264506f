using System.Numerics;

namespace Kestle;

/// <summary>Base of the plugins that place a transform: reads and writes its position in world or local space.</summary>
internal abstract class PositionPluginBase(bool local) : TweenPlugin
{
    public override bool PlacesTransform => true;

    protected Vector3 ReadPosition(TweenerCore tween)
    {
        var transform = (Transform)tween.Target!;
        return local ? transform.LocalPosition : transform.Position;
    }

    protected void WritePosition(TweenerCore tween, Vector3 position)
    {
        var transform = (Transform)tween.Target!;
        if (local)
            transform.LocalPosition = position;
        else
            transform.Position = position;
    }
}
