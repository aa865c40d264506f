using System.Numerics;

namespace Kestle;

/// <summary>
/// The root of a user interface: the graphics below it are drawn, and pointed at, in hierarchy order (a later
/// sibling over an earlier one, a child over its parent). Screen-space canvases cover the screen and lie over the
/// world-space ones; among canvases of one kind a higher <see cref="SortingOrder"/> lies over a lower one.
/// </summary>
/// <remarks>
/// A screen-space canvas sizes its own <see cref="RectTransform"/> to the screen divided by its scale (from a
/// <see cref="CanvasScaler"/> on the same object, else 1) and keeps it so when the screen changes; its world
/// space is screen pixels. A world-space canvas is placed like any object and seen through <see cref="WorldCamera"/>
/// (the main camera when unset). A canvas below another canvas is part of that canvas.
/// </remarks>
public sealed class Canvas : Behaviour
{
    [SerializeField] private CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    [SerializeField] private int sortingOrder;
    [SerializeField] private Camera? worldCamera;

    private static int made;

    public Canvas() => Interlocked.Increment(ref made);

    /// <summary>Counts the canvases ever made (loaded, copied or added): a kept root canvas is looked for again after one.</summary>
    internal static int Made => Volatile.Read(ref made);

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set
        {
            renderMode = value;
            CanvasRegistry.IfRunning?.Resort();
            Fit();
        }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            CanvasRegistry.IfRunning?.Resort();
        }
    }

    /// <summary>The camera a world-space canvas is seen through; null means the main camera.</summary>
    public Camera? WorldCamera
    {
        get => worldCamera;
        set => worldCamera = value;
    }

    /// <summary>The camera that maps this canvas to the screen: null for a screen-space canvas.</summary>
    public Camera? EventCamera => renderMode == CanvasRenderMode.WorldSpace ? (worldCamera != null ? worldCamera : Camera.Main) : null;

    public RectTransform RectTransform => UIGeometry.RectTransformOf(GameObject);

    /// <summary>Pixels per canvas unit of a screen-space canvas; 1 for world space.</summary>
    public float ScaleFactor =>
        renderMode == CanvasRenderMode.ScreenSpaceOverlay && GetComponent<CanvasScaler>() is { } scaler
            ? scaler.ScaleFor(Screen.Width, Screen.Height)
            : 1f;

    /// <summary>True when no canvas lies above this one in the hierarchy.</summary>
    public bool IsRootCanvas => Transform.Parent?.GetComponentInParent<Canvas>() == null;

    internal long Order { get; private set; }

    /// <summary>Fits a screen-space root canvas to the screen and brings its elements in line.</summary>
    public void Fit()
    {
        if (!IsActiveAndEnabled || !IsRootCanvas)
            return;
        var rect = RectTransform;
        if (renderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            var scale = ScaleFactor;
            var screen = new Vector2(Screen.Width, Screen.Height);
            rect.Rotation = Quaternion.Identity;
            rect.LocalScale = new Vector3(scale, scale, 1f);
            rect.SetAnchors(Vector2.Zero, Vector2.Zero);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = screen / scale;
            rect.AnchoredPosition = screen * 0.5f;
        }
        rect.Resolve();
        rect.ResolveChildren();
    }

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable()
    {
        // The registry fits the enabled canvases when the screen changes.
        Order = CanvasRegistry.Current.Add(this);
        Fit();
    }

    protected override void OnDisable()
    {
        CanvasRegistry.Current.Remove(this);
    }
}
