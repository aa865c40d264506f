namespace Bank.Simulation;

/// <summary>The errands the <c>simulate</c> bot plays with; a feature that the bot must meet adds its errand here.</summary>
public static class BotErrands
{
    public static IBotErrand[] Standard(ProgressionErrand progression) =>
        [new AdBreakErrand(), new MissionsErrand(), new BoostsErrand(walkToZones: false), new MinigameErrand(), new CountingSafesErrand(), new RobberyMinigameErrand(), new RobberyErrand(), new CollectionErrand(), new TutorialErrand(), new LoansErrand(), new BonusRoomErrand(), new VisitorsErrand(), progression, new BoostsErrand(walkToZones: true), new PaperErrand(), new CarryingErrand(), new WaitingErrand(), new VideoErrand(), new ShopErrand(), new SkinsErrand()];
}
