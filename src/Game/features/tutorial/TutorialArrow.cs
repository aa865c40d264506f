using System.Numerics;
using Kestle;

/// <summary>
/// The tutorial's 3D arrow. Its root turns (yaw only) toward <see cref="target"/>; within <see cref="CloseDistance"/>
/// its model leaves the arrow, hangs bobbing <see cref="height"/> above the target, tilts and spins. A sticky
/// <see cref="TutorialWaypoint"/> keeps the model there however far the arrow moves, until the next reset.
/// </summary>
public class TutorialArrow : Behaviour
{
    /// <summary>Distance under which the model goes over the target.</summary>
    public const float CloseDistance = 4f;

    public float speed = 5f;
    public float height = 7f;

    /// <summary>Radians a second the arrow turns toward its target.</summary>
    public float rotateSpeed = 6f;

    public Transform? target;

    /// <summary>The visible model, normally held by the arrow's first child.</summary>
    public Transform? modelTransform;

    public bool isClose;
    public bool isAttached;

    private Transform? Holder => Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

    protected override void Awake()
    {
        if (modelTransform is null && Holder is { } holder)
            modelTransform = holder.ChildCount > 0 ? holder.GetChild(0) : holder;
    }

    protected override void LateUpdate()
    {
        if (target is not null && target)
            Move(Time.DeltaTime, Time.TimeSinceStart);
    }

    /// <summary>One frame of motion toward <see cref="target"/>.</summary>
    public void Move(float dt, float gameTime)
    {
        if (target is null || modelTransform is null)
            return;
        Turn(dt);
        var t = Math.Clamp(speed * dt, 0f, 1f);
        var euler = modelTransform.LocalEulerAngles;
        modelTransform.LocalEulerAngles = isClose || isAttached
            ? new Vector3(euler.X, euler.Y, LerpAngle(euler.Z, 90f, t))
            : new Vector3(LerpAngle(euler.X, 0f, t), LerpAngle(euler.Y, 0f, t), LerpAngle(euler.Z, 0f, t));

        if (Vector3.Distance(Transform.Position, target.Position) < CloseDistance)
        {
            if (!ReferenceEquals(modelTransform.Parent, target))
                modelTransform.SetParent(target, worldPositionStays: true);
            var bob = new Vector3(0f, 0.66f * MathF.Sin(speed * gameTime) + height, 0f);
            modelTransform.LocalPosition = Vector3.Lerp(modelTransform.LocalPosition, bob, t);
            if (!isClose)
            {
                isClose = true;
                if (target.GameObject.GetComponent<TutorialWaypoint>() is { isSticky: true })
                    isAttached = true;
            }
        }
        else if (!isAttached)
        {
            isClose = false;
            GiveModelBack();
            modelTransform.LocalPosition = Vector3.Lerp(modelTransform.LocalPosition, Vector3.Zero, t);
        }

        if (isClose || isAttached)
        {
            euler = modelTransform.LocalEulerAngles;
            modelTransform.LocalEulerAngles = new Vector3(euler.X, euler.Y + speed * 0.33f, euler.Z);
        }
    }

    /// <summary>Clears the attachment and gives the model back to the arrow, where it is in the world.</summary>
    public void ResetArrow()
    {
        isAttached = false;
        GiveModelBack();
    }

    private void GiveModelBack()
    {
        if (modelTransform is not null && Holder is { } holder && !ReferenceEquals(modelTransform, holder) &&
            !ReferenceEquals(modelTransform.Parent, holder))
            modelTransform.SetParent(holder, worldPositionStays: true);
    }

    private void Turn(float dt)
    {
        var toTarget = target!.Position - Transform.Position;
        if (toTarget.LengthSquared() < 1e-8f)
            return;
        var direction = Vector3.Normalize(toTarget);
        var forward = RotateTowards(Transform.Forward, direction, rotateSpeed * dt);
        var look = Transform.LookRotation(forward, Vector3.UnitY);
        var yaw = new Quaternion(0f, look.Y, 0f, look.W);
        Transform.Rotation = yaw.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.Normalize(yaw);
    }

    /// <summary><paramref name="from"/> turned toward <paramref name="to"/> by at most <paramref name="maxRadians"/>, keeping its length.</summary>
    public static Vector3 RotateTowards(Vector3 from, Vector3 to, float maxRadians)
    {
        var length = from.Length();
        if (length < 1e-6f)
            return to;
        var a = from / length;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, to), -1f, 1f));
        if (angle <= maxRadians || angle < 1e-6f)
            return to * length;
        var axis = Vector3.Cross(a, to);
        if (axis.LengthSquared() < 1e-10f)
            axis = MathF.Abs(a.Y) < 0.99f ? Vector3.Cross(a, Vector3.UnitY) : Vector3.UnitX;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians);
        return Vector3.Transform(a, turn) * length;
    }

    private static float LerpAngle(float from, float to, float t)
    {
        var delta = ((to - from) % 360f + 540f) % 360f - 180f;
        return from + delta * t;
    }
}
