using System.Numerics;

namespace Kestle;

/// <summary>Where a camera stands and what its lens shows: what a virtual camera asks for and a blend mixes.</summary>
internal readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float OrthographicSize, float FieldOfView)
{
    public static CameraPose Of(Camera camera) =>
        new(camera.Transform.Position, camera.Transform.Rotation, camera.OrthographicSize, camera.FieldOfView);

    public static CameraPose Lerp(in CameraPose from, in CameraPose to, float t) => new(
        Vector3.Lerp(from.Position, to.Position, t),
        Quaternion.Slerp(from.Rotation, to.Rotation, t),
        from.OrthographicSize + (to.OrthographicSize - from.OrthographicSize) * t,
        from.FieldOfView + (to.FieldOfView - from.FieldOfView) * t);

    public void ApplyTo(Camera camera)
    {
        camera.Transform.SetPositionAndRotation(Position, Rotation);
        camera.OrthographicSize = OrthographicSize;
        camera.FieldOfView = FieldOfView;
    }
}
