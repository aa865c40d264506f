namespace Bank.Simulation;

/// <summary>What an upgrade does for the money coming in, as a player sees it on the floor.</summary>
public enum UpgradeUse
{
    /// <summary>Nothing on the floor works by it yet (its feature is not in play): it only adds a level.</summary>
    None,

    /// <summary>The player's own speed or carrying capacity.</summary>
    Player,

    /// <summary>The room of a safe.</summary>
    Safe,

    /// <summary>Staff that carry or make items: workers, the factory's line and its printers.</summary>
    Staff,

    /// <summary>The bank's safety against robberies.</summary>
    Security,
}
