using Kestle;

/// <summary>Marks the bank's entrance point outside the building.</summary>
public sealed class OutsidePointComponent : Behaviour;
