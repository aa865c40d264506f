using Kestle;

/// <summary>Whether a navigation-driven character is still on its way.</summary>
public static class Walking
{
    /// <summary>Distance beyond the stopping distance within which a walker counts as arrived.</summary>
    public const float ArrivalTolerance = 0.1f;

    /// <summary>
    /// True while a route is being planned or distance is left beyond the stopping distance. An agent keeps its route
    /// after arriving, so a walker that arrived counts as idle, as does a missing agent.
    /// </summary>
    public static bool IsWalking(this NavigationAgent? agent) =>
        agent is not null && agent && (agent.PathPending || (agent.HasPath && agent.RemainingDistance > agent.StoppingDistance + ArrivalTolerance));
}
