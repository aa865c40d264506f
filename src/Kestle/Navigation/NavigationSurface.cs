namespace Kestle;

/// <summary>
/// Puts a <see cref="NavigationArea"/> in play while its object is active: agents walk the union of the areas of all
/// enabled surfaces. A bank's root carries its own surface, so loading another bank replaces the walkable area.
/// </summary>
/// <remarks>The area's rectangles are in world coordinates.</remarks>
public sealed class NavigationSurface : Behaviour
{
    [SerializeField] private NavigationArea? area;

    /// <summary>The area this surface adds; none adds nothing.</summary>
    public NavigationArea? Area
    {
        get => area;
        set
        {
            area = value;
            if (IsActiveAndEnabled)
                NavigationSimulation.Current.MarkAreasChanged();
        }
    }

    /// <summary>The area version the current grid was built from (-1: none yet).</summary>
    internal int BuiltVersion { get; set; } = -1;

    protected override void OnEnable() => NavigationSimulation.Current.Add(this);

    protected override void OnDisable() => NavigationSimulation.Current.Remove(this);
}
