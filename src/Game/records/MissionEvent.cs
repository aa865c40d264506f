using Kestle;

/// <summary>Mission progress: a kind of goal and how much of it was done (a deposit, an upgrade bought).</summary>
public sealed class MissionEvent : Signal<MissionType, int>;
