namespace Kestle;

/// <summary>The full state of <see cref="GameRandom"/>; restoring it replays the same numbers.</summary>
public readonly record struct RandomState(uint S0, uint S1, uint S2, uint S3);
