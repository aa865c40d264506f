using Kestle;

/// <summary>Marks the root of the skin model now under the player.</summary>
public sealed class SkinComponent : Behaviour;
