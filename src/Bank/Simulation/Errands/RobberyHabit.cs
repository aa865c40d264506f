namespace Bank.Simulation;

/// <summary>
/// How the bot takes robberies, as a person who does not always keep up with them: after each robbery (and before
/// the first) it draws whether it lets robberies in. From a draw that says so it buys no security until thieves have
/// got through once, so the bank falls low enough for the game's rules to let them loot; the guards repel the rest.
/// </summary>
public sealed class RobberyHabit
{
    /// <summary>One draw in so many lets robberies in.</summary>
    public const int LetInOneIn = 3;

    private float drawnFor = float.NaN;
    private bool lettingIn;

    /// <summary>Whether the bot minds the bank's security now; false while it lets robberies in.</summary>
    public bool MindsSecurity(RobberyView robbery)
    {
        // The game restarts its cooldown when a robbery begins, ends or could not start: a new draw after each,
        // none while one runs.
        if (!lettingIn && !robbery.IsRunning && robbery.NextRobberyAt != drawnFor)
        {
            drawnFor = robbery.NextRobberyAt;
            lettingIn = BotDice.OneIn(LetInOneIn);
        }
        return !lettingIn;
    }

    /// <summary>Watches a running robbery: once its thieves got through, the bot minds its security again.</summary>
    public void Watch(RobberyView robbery)
    {
        if (lettingIn && robbery.ThievesGotThrough)
        {
            lettingIn = false;
            drawnFor = robbery.NextRobberyAt;
        }
    }
}
