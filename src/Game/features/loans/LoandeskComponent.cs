using Kestle;

/// <summary>A loan desk; <see cref="Brannoc.GameData.LoanBubbles"/> holds those that have shown a cooldown bubble.</summary>
public class LoandeskComponent : Behaviour;
