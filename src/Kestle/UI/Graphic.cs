namespace Kestle;

/// <summary>
/// Something a canvas draws in its element's rectangle: the base of <see cref="Image"/> and <see cref="Text"/>.
/// A graphic that is a <see cref="RaycastTarget"/> catches pointers, so that nothing under it gets them.
/// </summary>
/// <remarks>Graphics hold what to draw; the host draws them (from <see cref="UIGraphics.CollectInDrawOrder"/>).</remarks>
public abstract class Graphic : Behaviour, IColorTarget
{
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool raycastTarget = true;

    protected Graphic() => IsGraphic = true;

    // A graphic coming or going changes what the canvases collect.
    protected override void OnEnable() => CanvasRegistry.IfRunning?.GraphicsChanged();

    protected override void OnDisable() => CanvasRegistry.IfRunning?.GraphicsChanged();

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The colour's alpha; a fade tweens it.</summary>
    public float Alpha
    {
        get => color.A;
        set => color.A = value;
    }

    /// <summary>Whether the graphic catches pointers (a transparent one too).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    public RectTransform RectTransform => UIGeometry.RectTransformOf(GameObject);

    /// <summary>The root canvas the graphic is drawn on, or null when it is on none.</summary>
    public Canvas? Canvas => UIGeometry.RootCanvasOf(Transform);

    /// <summary>Where the graphic is on the screen; see <see cref="UIGeometry.ScreenRect"/>.</summary>
    public Rect ScreenRect => UIGeometry.ScreenRect(RectTransform);

    protected override void Awake() => _ = RectTransform;
}
