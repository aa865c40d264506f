using System.Globalization;

namespace Bank.Simulation;

/// <summary>What one headless run did: game time, frames, wall time, deposits and money, exceptions logged.</summary>
public sealed record SimulationReport(
    double GameMinutes,
    long Frames,
    double WallSeconds,
    int Deposits,
    double? FirstDepositSeconds,
    long MoneyEarned,
    int MoneyCounter,
    int Exceptions)
{
    /// <summary>Collections the bot claimed.</summary>
    public int Collections { get; init; }

    /// <summary>Money the claimed collections paid.</summary>
    public long CollectionRewards { get; init; }

    /// <summary>Loan offers the bot accepted, rejected, paid out, and returns whose applicant came back.</summary>
    public int LoansAccepted { get; init; }

    public int LoansRejected { get; init; }

    public int LoansPaidOut { get; init; }

    public int LoansReturned { get; init; }

    public int MissionsClaimed { get; init; }

    /// <summary>Money the claimed missions paid into the counter.</summary>
    public long MissionRewards { get; init; }

    /// <summary>Boosts the bot ran, by kind (index: the kind's value).</summary>
    public IReadOnlyList<int> BoostsRun { get; init; } = [];

    /// <summary>Videos the bot watched towards skins, and the times it put on another skin.</summary>
    public int SkinVideos { get; init; }

    public int SkinsWorn { get; init; }

    /// <summary>Minigames launched per kind, and the rewards claimed after them.</summary>
    public IReadOnlyDictionary<Brannoc.EGamestate, (int Played, long Rewards)> Minigames { get; init; } =
        new Dictionary<Brannoc.EGamestate, (int Played, long Rewards)>();

    /// <summary>Robberies begun, repelled by the guards, ended by the police the bot called, and the money they took.</summary>
    public int RobberiesStarted { get; init; }

    public int RobberiesRepelled { get; init; }

    public int RobberiesEndedByPolice { get; init; }

    public long RobberyMoneyLost { get; init; }
    /// <summary>Bonus-room visits and what their exchanges paid.</summary>
    public int BonusVisits { get; init; }

    public long BonusMoney { get; init; }

    /// <summary>VIP offers opened, accepted, and the money offers' pay.</summary>
    public int VipVisits { get; init; }

    public int VipAccepted { get; init; }

    public long VipMoney { get; init; }

    /// <summary>Investor deals closed, the gifts taken and the fines paid.</summary>
    public int InvestorDeals { get; init; }

    public long InvestorGifts { get; init; }

    public long InvestorFines { get; init; }

    /// <summary>Upgrades bought with money or a video.</summary>
    public int UpgradesBought { get; init; }

    /// <summary>Game seconds at the first upgrade bought, or null without one.</summary>
    public double? FirstUpgradeSeconds { get; init; }

    /// <summary>Stages paid, the last stage of a bank included.</summary>
    public int StagesUnlocked { get; init; }

    /// <summary>Game minutes at each stage paid, in order.</summary>
    public IReadOnlyList<double> StageMinutes { get; init; } = [];

    /// <summary>The bank the run ended in.</summary>
    public int BankReached { get; init; }

    /// <summary>Game minutes at each arrival in a next bank, in order.</summary>
    public IReadOnlyList<double> BankMinutes { get; init; } = [];

    /// <summary>Times the bot walked without getting anywhere and had to step aside.</summary>
    public int TimesStuck { get; init; }

    /// <summary>The bot's taps on buttons, and those the button did not catch at a point it showed uncovered.</summary>
    public int ButtonTaps { get; init; }

    public int TapsMissed { get; init; }

    /// <summary>Money that left the counter for upgrades and stages.</summary>
    public long MoneySpent { get; init; }

    /// <summary>Products bought in the shop (0 unless a test has the bot buy) and notification popups shown.</summary>
    public int ShopPurchases { get; init; }

    public int NotificationsShown { get; init; }

    /// <summary>Rewarded videos watched to their reward.</summary>
    public int VideosWatched { get; init; }

    /// <summary>With --soak: the first invariant broken, with its game minute; null when all held.</summary>
    public string? SoakFailure { get; init; }

    /// <summary>With --soak: the trace lines before the failure.</summary>
    public IReadOnlyList<string> SoakLines { get; init; } = [];

    /// <summary>Cross-promotion ads the phone's web-view showed: full-screen ones (among the videos and interstitials) and banners.</summary>
    public int CrossPromoFullScreen { get; init; }

    public int CrossPromoBanners { get; init; }

    /// <summary>Interstitials that opened.</summary>
    public int InterstitialsShown { get; init; }

    /// <summary>Ad breaks whose screen opened, the rewards their button paid and the money credited for them.</summary>
    public int AdBreaks { get; init; }

    public int AdBreakRewards { get; init; }

    public long AdBreakMoney { get; init; }

    /// <summary>Fullscreen ads after which the game was not back in play with time running.</summary>
    public int UnresumedAds { get; init; }
    /// <summary>Tutorial steps completed, and the game minute of the last completion.</summary>
    public int TutorialSteps { get; init; }

    public double? TutorialLastMinute { get; init; }

    /// <summary>The tutorial ran to its end.</summary>
    public bool TutorialCompleted { get; init; }

    /// <summary>The scene's object count after the last frame.</summary>
    public int ObjectsAtEnd { get; init; }

    /// <summary>The highest object count after any frame.</summary>
    public int ObjectsAtPeak { get; init; }

    /// <summary>Game time over wall time.</summary>
    public double SpeedUp => WallSeconds > 0 ? GameMinutes * 60.0 / WallSeconds : double.PositiveInfinity;

    /// <summary>" (at 2.9, 9.1 min)" for the given game minutes; empty for none.</summary>
    private static string Minutes(IReadOnlyList<double> minutes) =>
        minutes.Count == 0 ? "" : " (at " + string.Join(", ", minutes.Select(static m => m.ToString("0.0", CultureInfo.InvariantCulture))) + " min)";

    public void Print(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "game minutes:  {0:0.##}", GameMinutes));
        output.WriteLine(string.Format(c, "frames:        {0}", Frames));
        output.WriteLine(string.Format(c, "wall seconds:  {0:0.00}", WallSeconds));
        output.WriteLine(string.Format(c, "speed-up:      {0:0.0}x real time", SpeedUp));
        output.WriteLine(string.Format(c, "deposits:      {0}", Deposits));
        if (FirstDepositSeconds is { } first)
            output.WriteLine(string.Format(c, "first deposit: {0:0.0} s", first));
        output.WriteLine(string.Format(c, "money earned:  {0}", MoneyEarned));
        output.WriteLine(string.Format(c, "collections:   {0} ({1} paid)", Collections, CollectionRewards));
        output.WriteLine(string.Format(c, "loans:         {0} accepted, {1} rejected, {2} paid out, {3} returned", LoansAccepted, LoansRejected, LoansPaidOut, LoansReturned));
        output.WriteLine("minigames:     " + MinigameCounter.Describe(Minigames));
        output.WriteLine(string.Format(c, "bonus room:    {0} visits ({1} paid)", BonusVisits, BonusMoney));
        output.WriteLine(string.Format(c, "vips:          {0} visits, {1} accepted ({2} paid)", VipVisits, VipAccepted, VipMoney));
        output.WriteLine(string.Format(c, "investors:     {0} deals ({1} gained, {2} fined)", InvestorDeals, InvestorGifts, InvestorFines));
        output.WriteLine(string.Format(c, "tutorial:      {0} steps", TutorialSteps) +
                         (TutorialLastMinute is { } lastStep ? string.Format(c, " (last at {0:0.0} min{1})", lastStep, TutorialCompleted ? ", completed" : "") : ""));
        output.WriteLine(string.Format(c, "missions:      {0} claimed ({1} paid)", MissionsClaimed, MissionRewards));
        output.WriteLine("boosts:        " + string.Join(", ", Enum.GetValues<EBoostType>().Where(static kind => kind != EBoostType.Null)
            .Select(kind => kind + " " + ((int)kind < BoostsRun.Count ? BoostsRun[(int)kind] : 0).ToString(c))));
        output.WriteLine(string.Format(c, "skins:         {0} videos, {1} worn", SkinVideos, SkinsWorn));
        output.WriteLine(string.Format(c, "robberies:     {0} started, {1} repelled, {2} ended by police, {3} money lost", RobberiesStarted, RobberiesRepelled, RobberiesEndedByPolice, RobberyMoneyLost));
        output.WriteLine(string.Format(c, "money counter: {0}", MoneyCounter));
        output.WriteLine(string.Format(c, "money spent:   {0}", MoneySpent));
        output.WriteLine(string.Format(c, "upgrades:      {0}", UpgradesBought) + (FirstUpgradeSeconds is { } firstUpgrade ? string.Format(c, " (first at {0:0.0} s)", firstUpgrade) : ""));
        output.WriteLine(string.Format(c, "stages:        {0}", StagesUnlocked) + Minutes(StageMinutes));
        output.WriteLine(string.Format(c, "bank reached:  {0}", BankReached) + Minutes(BankMinutes));
        output.WriteLine(string.Format(c, "videos:        {0}", VideosWatched));
        output.WriteLine(string.Format(c, "shop:          {0} bought, {1} notifications", ShopPurchases, NotificationsShown));
        output.WriteLine(string.Format(c, "interstitials: {0}", InterstitialsShown));
        output.WriteLine(string.Format(c, "ad breaks:     {0} ({1} rewards, {2} paid, {3} not resumed)", AdBreaks, AdBreakRewards, AdBreakMoney, UnresumedAds));
        output.WriteLine(string.Format(c, "cross-promo:   {0} full-screen, {1} banners", CrossPromoFullScreen, CrossPromoBanners));
        output.WriteLine(string.Format(c, "times stuck:   {0}", TimesStuck));
        output.WriteLine(string.Format(c, "button taps:   {0} ({1} missed)", ButtonTaps, TapsMissed));
        output.WriteLine(string.Format(c, "objects end:   {0}", ObjectsAtEnd));
        output.WriteLine(string.Format(c, "objects peak:  {0}", ObjectsAtPeak));
        output.WriteLine(string.Format(c, "exceptions:    {0}", Exceptions));
        if (SoakLines.Count > 0)
            output.WriteLine("soak:          " + (SoakFailure ?? "every invariant held"));
    }
}
