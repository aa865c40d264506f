namespace Kestle;

/// <summary>
/// The off-screen culling hook: watches whether its element's screen rectangle overlaps the screen (or the
/// <see cref="Viewport"/>'s rectangle, for items of a scroll list) and tells the <see cref="IVisibilityHandler"/>s
/// on its object and the <see cref="VisibilityChanged"/> listeners when that changes.
/// </summary>
/// <remarks>
/// Overlap needs a shared area larger than zero. The notifier runs while its object is active, so a handler should
/// hide what it culls (its graphics, its children) rather than its own object.
/// </remarks>
public sealed class VisibilityNotifier : Behaviour
{
    [SerializeField] private RectTransform? viewport;

    private readonly List<IVisibilityHandler> handlers = [];
    private bool known;

    public event Action<bool>? VisibilityChanged;

    /// <summary>The area to be visible in; the whole screen when null.</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set => viewport = value;
    }

    /// <summary>Whether the element was on screen at the last check (false before the first).</summary>
    public bool IsVisible { get; private set; }

    /// <summary>Checks now and tells the handlers if the visibility changed; the engine calls it every late frame.</summary>
    public void Check()
    {
        var area = viewport != null ? UIGeometry.ScreenRect(viewport) : new Rect(0, 0, Screen.Width, Screen.Height);
        var visible = UIGeometry.ScreenRect(UIGeometry.RectTransformOf(GameObject)).Overlaps(area);
        if (known && visible == IsVisible)
            return;
        known = true;
        IsVisible = visible;
        GameObject.GetComponents(handlers);
        for (var i = 0; i < handlers.Count; i++)
            handlers[i].OnVisibilityChanged(visible);
        VisibilityChanged?.Invoke(visible);
    }

    protected override void OnEnable() => known = false;

    protected override void LateUpdate() => Check();
}
