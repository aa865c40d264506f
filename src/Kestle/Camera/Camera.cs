using System.Numerics;

namespace Kestle;

/// <summary>
/// A camera: looks along its object's forward (+Z) axis with an orthographic or a perspective projection, and maps
/// between world, viewport (0..1 from the lower-left corner of its screen rectangle) and screen pixels.
/// </summary>
/// <remarks>
/// Points mapped to the screen or viewport keep in z their depth: the distance in front of the camera along its
/// forward axis (negative behind it). Points mapped back take that depth in z. The camera's scale is ignored.
/// </remarks>
public sealed class Camera : Behaviour, IOrthographicSizeTarget
{
    public const string MainCameraTag = "MainCamera";

    private static readonly PerEngine<List<Camera>> Live = new(static _ => []);

    [SerializeField] private bool orthographic;
    [SerializeField] private float orthographicSize = 5f;
    [SerializeField] private float fieldOfView = 60f;
    [SerializeField] private float nearClipPlane = 0.3f;
    [SerializeField] private float farClipPlane = 1000f;
    [SerializeField] private Rect viewportRect = new(0, 0, 1, 1);
    [SerializeField] private float depth;
    [SerializeField] private Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    // The pose the camera-space mapping was last worked out for, and the half angle's tangent of a field of view.
    private Transform? viewOf;
    private int viewPose;
    private Vector3 viewPosition;
    private Quaternion viewInverse;
    private float tangentOf = float.NaN;
    private float tangent;

    /// <summary>The first enabled camera whose object is tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = Live.Value;
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].CompareTag(MainCameraTag))
                    return cameras[i];
            }
            return null;
        }
    }

    /// <summary>The enabled cameras in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => Live.Value;

    public bool Orthographic
    {
        get => orthographic;
        set => orthographic = value;
    }

    /// <summary>Half the height of the orthographic view in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = LensValues.OrthographicSize(value);
    }

    /// <summary>The vertical angle of the perspective view in degrees, above 0 and below 180.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = LensValues.FieldOfView(value);
    }

    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = value;
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = value;
    }

    /// <summary>The part of the screen the camera draws into, in normalised screen coordinates.</summary>
    public Rect ViewportRect
    {
        get => viewportRect;
        set => viewportRect = value;
    }

    /// <summary>Draw order among cameras: lower depths draw first.</summary>
    public float Depth
    {
        get => depth;
        set => depth = value;
    }

    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    /// <summary>The camera's screen rectangle in pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            // The screen looked up once: each mapping of a point reads the rectangle.
            var screen = Screen.State;
            var width = screen.Width;
            var height = screen.Height;
            return new(viewportRect.X * width, viewportRect.Y * height, viewportRect.Width * width, viewportRect.Height * height);
        }
    }

    public float PixelWidth => viewportRect.Width * Screen.Width;

    public float PixelHeight => viewportRect.Height * Screen.Height;

    /// <summary>Width over height of the camera's screen rectangle.</summary>
    public float Aspect
    {
        get
        {
            var screen = Screen.State;
            var pixelWidth = viewportRect.Width * screen.Width;
            var pixelHeight = viewportRect.Height * screen.Height;
            return pixelHeight > 0 ? pixelWidth / pixelHeight : 1f;
        }
    }

    /// <summary>The world point in the camera's own axes (x right, y up, z forward), ignoring scale.</summary>
    public Vector3 WorldToCameraPoint(Vector3 world)
    {
        // Bubbles, pointers and timers map several points a frame: the pose's inverse is kept while it stands.
        var transform = Transform;
        if (!ReferenceEquals(transform, viewOf) || transform.PoseStamp != viewPose)
        {
            viewPosition = transform.Position;
            viewInverse = Quaternion.Inverse(transform.Rotation);
            // Read after the pose: it is worked out now, so any later move changes the stamp.
            viewPose = transform.PoseStamp;
            viewOf = transform;
        }
        return Vector3.Transform(world - viewPosition, viewInverse);
    }

    public Vector3 CameraToWorldPoint(Vector3 local) => Transform.Position + Vector3.Transform(local, Transform.Rotation);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = WorldToCameraPoint(world);
        var (halfWidth, halfHeight) = HalfExtentsAt(local.Z);
        return new Vector3(0.5f + 0.5f * local.X / halfWidth, 0.5f + 0.5f * local.Y / halfHeight, local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) and <c>z</c> units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (halfWidth, halfHeight) = HalfExtentsAt(viewport.Z);
        var local = new Vector3((viewport.X - 0.5f) * 2f * halfWidth, (viewport.Y - 0.5f) * 2f * halfHeight, viewport.Z);
        return CameraToWorldPoint(local);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var pixels = PixelRect;
        return new Vector3(pixels.X + viewport.X * pixels.Width, pixels.Y + viewport.Y * pixels.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var pixels = PixelRect;
        return new Vector3(
            pixels.Width > 0 ? (screen.X - pixels.X) / pixels.Width : 0f,
            pixels.Height > 0 ? (screen.Y - pixels.Y) / pixels.Height : 0f,
            screen.Z);
    }

    /// <summary>
    /// The ray from the near plane through a viewport point: along the camera's forward axis for an orthographic
    /// camera, away from the camera's position for a perspective one.
    /// </summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport, nearClipPlane));
        if (orthographic)
            return new Ray(near, Transform.Forward);
        var far = ViewportToWorldPoint(new Vector3(viewport, nearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    /// <summary>The ray through a screen point in pixels (z is ignored); see <see cref="ViewportPointToRay"/>.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var viewport = ScreenToViewportPoint(screen);
        return ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    protected override void OnEnable() => Live.Value.Add(this);

    protected override void OnDisable() => Live.Value.Remove(this);

    /// <summary>Half the view's width and height at <paramref name="depth"/> units in front.</summary>
    private (float HalfWidth, float HalfHeight) HalfExtentsAt(float depthAhead)
    {
        if (!orthographic && fieldOfView != tangentOf)
        {
            tangent = MathF.Tan(fieldOfView * (MathF.PI / 360f));
            tangentOf = fieldOfView;
        }
        var halfHeight = orthographic ? orthographicSize : depthAhead * tangent;
        if (halfHeight == 0)
            halfHeight = float.Epsilon;
        return (halfHeight * Aspect, halfHeight);
    }
}
