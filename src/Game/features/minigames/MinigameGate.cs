using Brannoc;

/// <summary>What keeps a minigame from starting, in the order the launcher tests it.</summary>
public enum MinigameGate
{
    Open,
    BoostActive,
    TutorialStage,
    MinigameRunning,
    VisitorVisit,
    FloorHeld,
    Disabled,
    OwnCooldown,
    GlobalCooldown,
}

/// <summary>The launcher's gates: the first that holds keeps a minigame from starting.</summary>
public static class MinigameGates
{
    /// <summary>The tutorial stage from which minigames run.</summary>
    public const int FirstTutorialStage = 4;

    /// <summary>
    /// The first gate that holds, tested in order; a time equal to <paramref name="now"/> passes. Forced launches
    /// skip this test.
    /// </summary>
    public static MinigameGate Check(GameData game, PlayerData player, float ownTimer, float nextMinigame, float now)
    {
        if (game.IsBoostsActive())
            return MinigameGate.BoostActive;
        if (player.TutorialStage < FirstTutorialStage)
            return MinigameGate.TutorialStage;
        if (game.IsPlayingMinigame)
            return MinigameGate.MinigameRunning;
        // A visit's offer panel would stay over the minigame, and the visit's end would free the input under it.
        if (game.IsInteractingNpc)
            return MinigameGate.VisitorVisit;
        // Another holder of the floor (the shop, the settings, a notification popup, a cutscene): the return from the
        // minigame would clear its hold while its panel is still open.
        if (game.IsInteracting)
            return MinigameGate.FloorHeld;
        if (!game.IsMinigamesEnabled)
            return MinigameGate.Disabled;
        if (ownTimer > now)
            return MinigameGate.OwnCooldown;
        if (nextMinigame > now)
            return MinigameGate.GlobalCooldown;
        return MinigameGate.Open;
    }
}
