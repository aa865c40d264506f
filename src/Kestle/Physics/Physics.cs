using System.Numerics;

namespace Kestle;

/// <summary>
/// Physics queries and settings of the running engine (<see cref="Engine.Current"/>): ray casts, overlap tests,
/// gravity and the layer contact matrix.
/// </summary>
/// <remarks>
/// Queries see every collider at its transform's pose at the moment of the call. A screen point becomes a ray
/// through the camera's screen-to-ray conversion; cast that ray here to find what is under a touch.
/// </remarks>
public static class Physics
{
    /// <summary>A layer mask of every layer.</summary>
    public const int AllLayers = -1;

    private static PhysicsSimulation Simulation => PhysicsSimulation.Current;

    /// <summary>Acceleration of dynamic bodies that use gravity; (0, -9.81, 0) by default.</summary>
    public static Vector3 Gravity
    {
        get => Simulation.Gravity;
        set => Simulation.Gravity = value;
    }

    /// <summary>Whether queries hit triggers unless they say otherwise; true by default.</summary>
    public static bool QueriesHitTriggers
    {
        get => Simulation.QueriesHitTriggers;
        set => Simulation.QueriesHitTriggers = value;
    }

    /// <summary>The nearest collider on <paramref name="ray"/> within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Simulation.Raycast(ray, maxDistance, layerMask, triggers, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Simulation.Raycast(new Ray(origin, direction), maxDistance, layerMask, triggers, out hit);

    /// <summary>True when any collider lies on the ray within reach.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Simulation.Raycast(ray, maxDistance, layerMask, triggers, out _);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the sphere; returns how many.</summary>
    public static int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Simulation.Overlap(WorldShape.Sphere(centre, radius), results, layerMask, triggers);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the box; returns how many.</summary>
    public static int OverlapBox(Vector3 centre, Vector3 halfExtents, Quaternion rotation, List<Collider> results,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Simulation.Overlap(WorldShape.Box(centre, rotation, halfExtents), results, layerMask, triggers);

    /// <summary>Puts designer settings in force for the running engine; layer pairs not listed meet again.</summary>
    public static void Apply(PhysicsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Simulation.Apply(settings);
    }

    /// <summary>Keeps layers <paramref name="layerA"/> and <paramref name="layerB"/> from meeting (or lets them again).</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        Simulation.World.Layers.SetCollides(layerA, layerB, !ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => !Simulation.World.Layers.Collides(layerA, layerB);
}
