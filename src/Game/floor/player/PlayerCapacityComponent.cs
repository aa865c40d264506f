using Kestle;

/// <summary>Marks the object that carries the bank's player-capacity upgrade.</summary>
public sealed class PlayerCapacityComponent : Behaviour;
