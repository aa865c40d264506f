using System.Numerics;
using Brannoc;
using Kestle;

/// <summary>
/// Moves every joystick-driven character each frame: it turns towards the joystick's direction (seen through the
/// main camera's yaw) and walks at its speed, however far the stick is pushed. Navigation-driven characters are
/// moved by their agents; this system only keeps their "IsMoving" flag.
/// </summary>
public sealed class MoveSystem : GameSystem, IIniting, IUpdating
{
    private Camera? mainCamera;

    // The level turn without a camera, and the camera's yaw as a turn, worked out again only when the camera's local
    // rotation changes (to the bit).
    private static readonly Quaternion NoCameraTurn = EulerMath.ToQuaternion(Vector3.Zero);
    private Quaternion turnOf = new(float.NaN, 0f, 0f, 0f);
    private Quaternion cameraTurn;

    public void OnInit() => mainCamera = Camera.Main;

    public void OnUpdate()
    {
        var deltaTime = Time.DeltaTime;
        var turn = mainCamera ? CameraTurn(mainCamera!.Transform.LocalRotation) : NoCameraTurn;
        var movers = MoveComponent.List.Members;
        for (var i = 0; i < movers.Count; i++)
        {
            var mover = movers[i];
            if (!mover.IsMoving())
            {
                mover.SetMovingFlag(false);
                continue;
            }
            if (!mover.IsNpc())
                Steer(mover, turn, deltaTime);
            mover.SetMovingFlag(true);
        }
    }

    /// <summary>
    /// Turns <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxRadians"/>,
    /// keeping its length.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians)
    {
        var length = current.Length();
        if (length < 1e-6f || target.LengthSquared() < 1e-12f)
            return current;
        var from = current / length;
        var to = Vector3.Normalize(target);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to), -1f, 1f));
        if (angle <= maxRadians || angle < 1e-6f)
            return to * length;
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
            axis = MathF.Abs(from.Y) < 0.999f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians)) * length;
    }

    private Quaternion CameraTurn(Quaternion local)
    {
        if (!Bits.Same(local, turnOf))
        {
            cameraTurn = EulerMath.ToQuaternion(new Vector3(0f, EulerMath.FromQuaternion(local).Y, 0f));
            turnOf = local;
        }
        return cameraTurn;
    }

    private static void Steer(MoveComponent mover, Quaternion cameraTurn, float deltaTime)
    {
        var (h, v) = mover.GetMovement();
        var input = Vector3.Normalize(new Vector3(h, 0f, v));
        var direction = Vector3.Transform(input, cameraTurn);
        var body = mover.Transform;
        var forward = RotateTowards(body.Forward, direction, mover.GetRotationSpeed() * deltaTime);
        var look = EulerMath.FromQuaternion(Transform.LookRotation(forward, Vector3.UnitY));
        body.Rotation = EulerMath.ToQuaternion(new Vector3(0f, look.Y, 0f));
        mover.Move(direction);
    }
}
