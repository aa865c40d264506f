using Kestle;

/// <summary>Marks the bank's entrance point inside the building.</summary>
public sealed class InsidePointComponent : Behaviour;
