using Kestle;

/// <summary>
/// Hides the items of a scroll list that lie outside its viewport and shows those inside, every frame. The items are
/// the <see cref="CullComponentUI"/>s under the viewport when the list is created.
/// </summary>
public sealed class OffScreenCullUI : Behaviour
{
    /// <summary>The visible area of the list.</summary>
    public RectTransform? viewportRectangle;

    private readonly List<CullComponentUI> componentsToCull = [];

    /// <summary>The items culled, in hierarchy order.</summary>
    public IReadOnlyList<CullComponentUI> ComponentsToCull => componentsToCull;

    protected override void Awake()
    {
        if (viewportRectangle is not null)
            viewportRectangle.GameObject.GetComponentsInChildren(componentsToCull, includeInactive: true);
    }

    protected override void Update()
    {
        if (!viewportRectangle)
            return;
        var viewport = viewportRectangle!.GetScreenSpaceRect();
        for (var i = 0; i < componentsToCull.Count; i++)
        {
            var item = componentsToCull[i];
            if (!item || !item.IsEnabled)
                continue;
            item.GameObject.SetActive(item.GetRectTransform().GetScreenSpaceRect().Overlaps(viewport));
        }
    }
}
