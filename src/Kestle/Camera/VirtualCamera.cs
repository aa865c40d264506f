using System.Numerics;

namespace Kestle;

/// <summary>
/// A camera position that a <see cref="CameraBrain"/> may put its real camera in. Of the enabled virtual cameras the
/// one with the highest <see cref="Priority"/> is live (among equals, the one enabled last).
/// </summary>
/// <remarks>
/// With a <see cref="Follow"/> target the virtual camera keeps its rotation and moves so that the target plus
/// <see cref="TrackedObjectOffset"/> (world axes) lies <see cref="CameraDistance"/> units ahead of it; without one
/// it stays where its object is. The brain updates it every frame after the late updates.
/// </remarks>
public sealed class VirtualCamera : Behaviour, IOrthographicSizeTarget
{
    private static readonly PerEngine<VirtualCameraSet> Sets = new(static _ => new VirtualCameraSet());

    [SerializeField] private int priority = 10;
    [SerializeField] private Transform? follow;
    [SerializeField] private Vector3 trackedObjectOffset;
    [SerializeField] private float cameraDistance = 10f;
    [SerializeField] private float followDamping;
    [SerializeField] private float orthographicSize = 5f;
    [SerializeField] private float fieldOfView = 60f;

    private bool tracking;
    private int updatedFrame = -1;

    /// <summary>Higher wins; read every frame, so a change takes effect (and blends) in the same frame.</summary>
    public int Priority
    {
        get => priority;
        set => priority = value;
    }

    /// <summary>The target to keep in view; null to stay put.</summary>
    public Transform? Follow
    {
        get => follow;
        set
        {
            follow = value;
            tracking = false;
        }
    }

    /// <summary>Added to the target's position (world axes) to give the point the camera looks at.</summary>
    public Vector3 TrackedObjectOffset
    {
        get => trackedObjectOffset;
        set => trackedObjectOffset = value;
    }

    /// <summary>How far behind the tracked point, along the camera's forward axis, the camera stands.</summary>
    public float CameraDistance
    {
        get => cameraDistance;
        set => cameraDistance = value;
    }

    /// <summary>Seconds the follow lags behind a moving target (a time constant); 0 follows rigidly.</summary>
    public float FollowDamping
    {
        get => followDamping;
        set => followDamping = Math.Max(0f, value);
    }

    /// <summary>The lens's orthographic size for orthographic cameras.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = LensValues.OrthographicSize(value);
    }

    /// <summary>The lens's vertical field of view in degrees for perspective cameras.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = LensValues.FieldOfView(value);
    }

    /// <summary>True while this virtual camera has the highest priority, the one brains show or blend to.</summary>
    public bool IsWinner => ReferenceEquals(Sets.Existing?.Winner(), this);

    internal static VirtualCameraSet Set => Sets.Value;

    internal long ActivationOrder { get; private set; }

    internal CameraPose Pose => new(Transform.Position, Transform.Rotation, orthographicSize, fieldOfView);

    /// <summary>Moves to follow the target, once per frame however many brains ask.</summary>
    internal void UpdateTracking(float deltaTime)
    {
        if (updatedFrame == Time.FrameCount)
            return;
        updatedFrame = Time.FrameCount;
        if (follow == null)
        {
            tracking = false;
            return;
        }
        var desired = follow.Position + trackedObjectOffset - Transform.Forward * cameraDistance;
        if (tracking && followDamping > 0)
            desired = Vector3.Lerp(Transform.Position, desired, 1f - MathF.Exp(-deltaTime / followDamping));
        Transform.Position = desired;
        tracking = true;
    }

    protected override void OnEnable()
    {
        tracking = false;
        ActivationOrder = Set.Add(this);
    }

    protected override void OnDisable() => Set.Remove(this);
}
