using Kestle;

/// <summary>Marks the object that carries the bank's player-speed upgrade.</summary>
public sealed class PlayerSpeedComponent : Behaviour;
