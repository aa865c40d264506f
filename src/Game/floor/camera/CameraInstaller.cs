using System.Globalization;
using System.Numerics;
using Kestle;

namespace Brannoc;

/// <summary>
/// Refits the scene's cameras to the screen when the scene starts: each camera keeps the horizontal view it has at
/// the designer's reference resolution, so a narrower screen sees as wide as the reference one.
/// </summary>
/// <remarks>
/// Runs in its start, before <see cref="Bootstrap"/> starts (see <see cref="StartOrder"/>). An orthographic camera's
/// size is put through the same angle formula as a field of view. Defaults: <see cref="screenRatioClamp"/> (0, 1).
/// </remarks>
[ExecutionOrder(StartOrder.CameraInstaller)]
public sealed class CameraInstaller : Behaviour
{
    private const float DegreesToRadians = 0.017453292f;
    private const float RadiansToDegrees = 57.29578f;

    /// <summary>Refit the cameras; without it the base values are only recorded.</summary>
    public bool scaleFOV;

    /// <summary>Take every camera of the scene instead of <see cref="cameras"/>.</summary>
    public bool allCameras;

    /// <summary>Clamp the reference aspect ratio into <see cref="screenRatioClamp"/>.</summary>
    public bool clampAspectRatio;

    public List<Camera> cameras = [];

    /// <summary>The reference width and height the cameras were designed for.</summary>
    public Vector2 targetResolution = new(1080, 1920);

    /// <summary>Minimum and maximum of the reference aspect ratio, in either order.</summary>
    public Vector2 screenRatioClamp = new(0, 1);

    private readonly Dictionary<Camera, float> fovDictionary = [];

    /// <summary>Each recorded camera's base value: its vertical field of view in degrees, or its orthographic size.</summary>
    public IReadOnlyDictionary<Camera, float> BaseValues => fovDictionary;

    /// <summary>Records <paramref name="camera"/>'s base value and, with <paramref name="autoResize"/>, refits every recorded camera.</summary>
    public void AddCamera(Camera camera, bool autoResize)
    {
        if (fovDictionary.ContainsKey(camera))
        {
            Debug.Log("Camera was already added");
            return;
        }
        Record(camera);
        if (autoResize)
            Resize();
    }

    /// <summary>The value a camera of base value <paramref name="baseValue"/> gets on a screen of <paramref name="screenAspect"/>.</summary>
    public static float Refit(float baseValue, float referenceAspect, float screenAspect)
    {
        var horizontal = 2f * MathF.Atan(referenceAspect * MathF.Tan(baseValue * DegreesToRadians / 2f));
        return 2f * MathF.Atan(MathF.Tan(horizontal / 2f) / screenAspect) * RadiansToDegrees;
    }

    protected override void Start()
    {
        var found = allCameras ? Camera.AllCameras : cameras;
        for (var i = 0; i < found.Count; i++)
        {
            if (found[i] != null)
                Record(found[i]);
        }
        Resize();
    }

    private void Record(Camera camera) =>
        fovDictionary[camera] = camera.Orthographic ? camera.OrthographicSize : camera.FieldOfView;

    private void Resize()
    {
        if (!scaleFOV)
        {
            Debug.Log("Resize is disabled in Installer's settings");
            return;
        }
        var width = Screen.Width;
        var height = Screen.Height;
        var screenAspect = (float)width / height;
        var referenceAspect = targetResolution.X / targetResolution.Y;
        if (clampAspectRatio)
        {
            // The designer's two ends count in either order, as the engine's ranges do.
            var low = MathF.Min(screenRatioClamp.X, screenRatioClamp.Y);
            var high = MathF.Max(screenRatioClamp.X, screenRatioClamp.Y);
            referenceAspect = Math.Clamp(referenceAspect, low, high);
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Current screen size is {0}x{1}. Aspect ratio is {2}", width, height, screenAspect));
        foreach (var (camera, baseValue) in fovDictionary)
        {
            if (camera == null)
                continue;
            var value = Refit(baseValue, referenceAspect, screenAspect);
            if (camera.Orthographic)
                camera.OrthographicSize = value;
            else
                camera.FieldOfView = value;
        }
    }
}
