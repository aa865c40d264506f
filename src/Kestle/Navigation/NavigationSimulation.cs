using System.Numerics;

namespace Kestle;

/// <summary>
/// Navigation of one engine: the walkable grid of the enabled surfaces, the agents' path requests and their motion.
/// Each frame, after the updates: rebuild the grid if an area changed, plan the waiting paths within a budget, then
/// move every agent by the frame's game time.
/// </summary>
/// <remarks>Created on first use and registered as a frame system of its engine. Main thread only.</remarks>
internal sealed class NavigationSimulation : IFrameSystem
{
    /// <summary>How far off the walkable cells an agent or a destination may lie and still be placed on them.</summary>
    public const float SnapDistance = 3f;

    private static readonly PerEngine<NavigationSimulation> Simulations = new(static engine => Create(engine));

    private readonly Engine engine;
    private readonly List<NavigationSurface> surfaces = new();
    private readonly List<NavigationArea> areas = new();
    private readonly List<NavigationAgent> agents = new();
    private readonly Queue<NavigationAgent> requests = new();
    private readonly PathPlanner planner = new();
    private NavigationGrid? grid;
    private bool areasChanged;

    private NavigationSimulation(Engine engine) => this.engine = engine;

    /// <summary>Cells the planner may expand per frame; once spent, later requests wait for the next frame.</summary>
    public int PlanningBudget { get; set; } = 200_000;

    /// <summary>The walkable grid, rebuilt first if an area changed; null when no surface has a floor.</summary>
    public NavigationGrid? Grid
    {
        get
        {
            RebuildIfChanged();
            return grid;
        }
    }

    /// <summary>The simulation of the running engine, made and registered with it on first use.</summary>
    public static NavigationSimulation Current => Simulations.Value;

    private static NavigationSimulation Create(Engine engine)
    {
        var simulation = new NavigationSimulation(engine);
        engine.AddFrameSystem(simulation);
        return simulation;
    }

    public void Add(NavigationSurface surface)
    {
        if (!surfaces.Contains(surface))
            surfaces.Add(surface);
        areasChanged = true;
    }

    public void Remove(NavigationSurface surface)
    {
        surfaces.Remove(surface);
        areasChanged = true;
    }

    public void MarkAreasChanged() => areasChanged = true;

    public void Add(NavigationAgent agent)
    {
        if (!agents.Contains(agent))
            agents.Add(agent);
    }

    public void Remove(NavigationAgent agent) => agents.Remove(agent);

    /// <summary>Queues a path for <paramref name="agent"/>, planned at the next navigation update.</summary>
    public void Request(NavigationAgent agent)
    {
        if (agent.IsQueued)
            return;
        agent.IsQueued = true;
        requests.Enqueue(agent);
    }

    public void FrameUpdate()
    {
        RebuildIfChanged();
        PlanWaitingPaths();
        var seconds = engine.Time.DeltaTime;
        for (var i = 0; i < agents.Count; i++)
            agents[i].Step(seconds);
    }

    /// <summary>Plans the route from <paramref name="from"/> to <paramref name="to"/> into <paramref name="corners"/>.</summary>
    public PathStatus Plan(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        var walkable = Grid;
        if (walkable == null)
        {
            corners.Clear();
            return PathStatus.Invalid;
        }
        return planner.Plan(walkable, from, to, SnapDistance, corners);
    }

    private void PlanWaitingPaths()
    {
        var spent = 0;
        while (requests.Count > 0 && spent < PlanningBudget)
        {
            var agent = requests.Dequeue();
            agent.IsQueued = false;
            if (!agent.IsActiveAndEnabled || !agent.PathPending)
                continue;
            agent.PlanNow();
            spent += planner.Expanded;
        }
    }

    private static int VersionOf(NavigationSurface surface) => surface.Area?.Version ?? -2;

    private void RebuildIfChanged()
    {
        for (var i = 0; i < surfaces.Count && !areasChanged; i++)
            areasChanged = surfaces[i].BuiltVersion != VersionOf(surfaces[i]);
        if (!areasChanged)
            return;
        areasChanged = false;
        areas.Clear();
        for (var i = 0; i < surfaces.Count; i++)
        {
            if (surfaces[i].Area is { } area)
                areas.Add(area);
            surfaces[i].BuiltVersion = VersionOf(surfaces[i]);
        }
        grid = NavigationGrid.Build(areas);
        // Routes planned on the old grid may cross new obstacles.
        for (var i = 0; i < agents.Count; i++)
            agents[i].Replan();
    }
}
