namespace Kestle;

/// <summary>How well a computed path reaches its destination.</summary>
public enum PathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,

    /// <summary>No path: the agent is not on a walkable area.</summary>
    Invalid,
}
