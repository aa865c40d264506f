using System.Numerics;
using Kestle;

namespace Bank.Simulation;

/// <summary>
/// Where to head for a target now: straight at it when the way is clear, else the farthest corner of the planned route
/// in clear sight (re-planned now and then), so the player walks round obstacles along the walkable area.
/// </summary>
public sealed class RouteFollower
{
    /// <summary>Seconds between two plans of the route to the same target.</summary>
    private const float ReplanSeconds = 0.5f;

    /// <summary>A corner nearer than this counts as reached.</summary>
    private const float CornerReach = 0.2f;

    private readonly List<Vector3> route = [];
    private Vector3 routeTarget;
    private float nextPlan;

    public Vector3 Waypoint(Vector3 position, Vector3 target, float now)
    {
        if (NavigationPaths.IsClearLine(position, target))
            return target;
        if (now >= nextPlan || Vector2.Distance(new Vector2(routeTarget.X, routeTarget.Z), new Vector2(target.X, target.Z)) > 0.3f)
        {
            NavigationPaths.CalculatePath(position, target, route);
            routeTarget = target;
            nextPlan = now + ReplanSeconds;
        }
        for (var i = route.Count - 1; i >= 1; i--)
        {
            var corner = route[i];
            // The line checks read the floor's X and Z only: a corner on the target (the route's last, most often)
            // was just found out of clear sight.
            if (Vector2.Distance(new Vector2(corner.X, corner.Z), new Vector2(position.X, position.Z)) > CornerReach
                && (corner.X != target.X || corner.Z != target.Z) && NavigationPaths.IsClearLine(position, corner))
                return corner;
        }
        // Off the walkable cells (beside a wall, in front of a safe) nothing is in clear sight: the next corner, or the target.
        for (var i = 1; i < route.Count; i++)
        {
            var corner = route[i];
            if (Vector2.Distance(new Vector2(corner.X, corner.Z), new Vector2(position.X, position.Z)) > CornerReach)
                return corner;
        }
        return target;
    }
}
