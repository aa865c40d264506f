namespace Bank.Simulation;

/// <summary>The errands the <c>simulate</c> bot plays with; a feature that the bot must meet adds its errand here.</summary>
public static class BotErrands
{
    public static IBotErrand[] Standard(ProgressionErrand progression) =>
        [new MinigameErrand(), new CountingSafesErrand(), new RobberyErrand(), new CollectionErrand(), new TutorialErrand(), new LoansErrand(), progression, new CarryingErrand(), new WaitingErrand(), new VideoErrand(), new ShopErrand()];
}
