using Kestle;

/// <summary>Marks a carrier's hold point: the child whose children are the items of its stack.</summary>
public sealed class HoldpointComponent : Behaviour;
