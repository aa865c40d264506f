using Kestle;

/// <summary>A designer marker on push upgrades; nothing reads it.</summary>
public sealed class PushUpgradeComponent : Behaviour;
