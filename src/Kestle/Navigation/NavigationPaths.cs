using System.Numerics;

namespace Kestle;

/// <summary>
/// Route queries on the running engine's walkable area without an agent: a planned route between two points and a
/// straight-line check, for code that steers something itself (a bot at the joystick) around the obstacles.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class NavigationPaths
{
    /// <summary>
    /// Fills <paramref name="corners"/> with the route from <paramref name="from"/> to <paramref name="to"/> as an agent
    /// would walk it (the first corner is the start); Invalid, with no corners, without a walkable area near both ends.
    /// </summary>
    public static PathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) =>
        NavigationSimulation.Current.Plan(from, to, corners);

    /// <summary>True when the straight line between the two points crosses walkable cells only (false without an area).</summary>
    public static bool IsClearLine(Vector3 from, Vector3 to) =>
        NavigationSimulation.Current.Grid is { } grid && grid.IsClearLine(from, to);
}
