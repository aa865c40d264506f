namespace Kestle;

/// <summary>
/// Drives the <see cref="Camera"/> on its object from the virtual cameras: every frame, after every other late
/// update, it moves the enabled virtual cameras after their targets, picks the winner and puts the camera in the
/// winner's pose and lens. When the winner changes it blends from where the camera is to the new winner over
/// <see cref="BlendSeconds"/>, easing in and out; a change during a blend starts a new blend from the blended pose.
/// </summary>
/// <remarks>The first winner, and every winner when the blend time is 0, is cut to at once. With no enabled
/// virtual camera the camera is left where it is. Blends run on game time unless <see cref="IgnoreTimeScale"/>.</remarks>
[ExecutionOrder(10000)]
public sealed class CameraBrain : Behaviour
{
    [SerializeField] private float blendSeconds = 1f;
    [SerializeField] private bool ignoreTimeScale;

    private Camera? target;
    private VirtualCamera? live;
    private CameraPose blendFrom;
    private float blendElapsed;
    private bool blending;

    /// <summary>Raised when the winner changes, with the new winner and the one before (null for none).</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? LiveCameraChanged;

    public float BlendSeconds
    {
        get => blendSeconds;
        set => blendSeconds = Math.Max(0f, value);
    }

    public bool IgnoreTimeScale
    {
        get => ignoreTimeScale;
        set => ignoreTimeScale = value;
    }

    /// <summary>The virtual camera shown or blended to; null before the first frame or with none enabled.</summary>
    public VirtualCamera? LiveCamera => live;

    public bool IsBlending => blending;

    /// <summary>Share of the current blend done, 0..1; 1 when not blending.</summary>
    public float BlendProgress => blending && blendSeconds > 0 ? Math.Min(1f, blendElapsed / blendSeconds) : 1f;

    /// <summary>Runs the brain's frame work now (the engine calls it every late frame).</summary>
    public void ManualUpdate()
    {
        var camera = target ??= GetComponent<Camera>()
            ?? throw new InvalidOperationException($"The camera brain on '{Name}' needs a Camera on the same object.");
        var deltaTime = ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var set = VirtualCamera.Set;
        for (var i = 0; i < set.Count; i++)
            set[i].UpdateTracking(deltaTime);

        var winner = set.Winner();
        if (!ReferenceEquals(winner, live))
        {
            var previous = live;
            live = winner;
            if (winner != null && previous != null && blendSeconds > 0)
            {
                blendFrom = CameraPose.Of(camera);
                blendElapsed = 0;
                blending = true;
            }
            else
                blending = false;
            LiveCameraChanged?.Invoke(winner, previous);
        }
        if (live == null)
            return;

        if (blending)
        {
            blendElapsed += deltaTime;
            // The tolerance keeps float sums of frame times from running a blend one frame long.
            var t = blendElapsed >= blendSeconds * (1f - 1e-5f) ? 1f : blendElapsed / blendSeconds;
            CameraPose.Lerp(blendFrom, live.Pose, t * t * (3f - 2f * t)).ApplyTo(camera);
            if (t >= 1f)
                blending = false;
        }
        else
            live.Pose.ApplyTo(camera);
    }

    protected override void LateUpdate() => ManualUpdate();
}
