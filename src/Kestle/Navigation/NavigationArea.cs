using System.Numerics;

namespace Kestle;

/// <summary>
/// Where characters may walk: the union of the floor rectangles, less the obstacle rectangles, kept clear of walls
/// and obstacles by the agents' radius. A designer data asset, one per bank (rectangles in world coordinates); a
/// <see cref="NavigationSurface"/> puts it in play while its object is active.
/// </summary>
/// <remarks>
/// Defaults: cells of 0.25 units, agents of radius 0.3. Changing the area through this class's members rebuilds the
/// walkable grid before the next navigation update.
/// </remarks>
public sealed class NavigationArea : DataAsset
{
    [SerializeField] private float cellSize = 0.25f;
    [SerializeField] private float agentRadius = 0.3f;
    [SerializeField] private List<NavigationRect> floors = new();
    [SerializeField] private List<NavigationRect> obstacles = new();

    /// <summary>Side of one square cell of the walkable grid; smaller cells follow the rectangles more closely.</summary>
    public float CellSize
    {
        get => cellSize;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The cell size must be positive.");
            cellSize = value;
            Version++;
        }
    }

    /// <summary>How far an agent's centre keeps from walls and obstacles.</summary>
    public float AgentRadius
    {
        get => agentRadius;
        set
        {
            agentRadius = MathF.Max(0f, value);
            Version++;
        }
    }

    public IReadOnlyList<NavigationRect> Floors => floors;

    public IReadOnlyList<NavigationRect> Obstacles => obstacles;

    /// <summary>Bumped on every change made through this class, so that users know to rebuild.</summary>
    public int Version { get; private set; }

    public NavigationArea AddFloor(Vector3 centre, Vector2 size)
    {
        floors.Add(new NavigationRect(centre, size));
        Version++;
        return this;
    }

    public NavigationArea AddObstacle(Vector3 centre, Vector2 size)
    {
        obstacles.Add(new NavigationRect(centre, size));
        Version++;
        return this;
    }

    public void ClearObstacles()
    {
        obstacles.Clear();
        Version++;
    }
}
