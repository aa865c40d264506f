/*
 * Turns the command's arguments into one headless run of the game per seed and an exit code.
 * Execute parses the options, then for each seed calls Run and prints the report it gets back. Run
 * mutes the default log sink, seeds the random sources, starts a session on a temporary save
 * folder, attaches the counters, and then alternates one bot move with one engine step until the
 * frames are used up or a soak check fails. The counters listen to game events during that loop,
 * and their totals are copied into the report. Log sink, event handlers and tap count outlive a
 * single run, so Run must restore or reset them before the next seed.
 */
using System.Diagnostics;
using System.Globalization;
using Bank.Simulation.Soak;
using Kestle;
using Debug = Kestle.Debug;

namespace Bank.Simulation;

/// <summary>
/// The <c>simulate</c> command: plays the real scene on the simulated clock as fast as the machine allows, with
/// <see cref="SimulationBot"/> at the joystick, from a fresh save that is thrown away afterwards, and reports
/// what happened.
/// </summary>
public static class SimulateCommand
{
    /// <summary>Frames per game second of the simulated clock unless the options say otherwise.</summary>
    public const int FramesPerSecond = SimulationOptions.DefaultFramesPerSecond;

    /// <summary>Parses the options, runs and prints the report; 0 when no exception was logged, 1 otherwise, 2 for bad options.</summary>
    public static int Execute(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        SimulationOptions options;
        try
        {
            // Only the parsing sits inside the try, so an ArgumentException thrown later by a run
            // is not mistaken for bad options and turned into exit code 2.
            options = SimulationOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            errors.WriteLine(e.Message);
            return 2;
        }
        var failed = false;
        // Seeds counts only with soak: --seed 5 --seeds 3 --soak plays 5, 6 and 7, while the same
        // line without --soak plays 5 alone.
        for (var seed = options.Seed; seed < options.Seed + (options.Soak ? options.Seeds : 1); seed++)
        {
            var run = options with { Seed = seed };
            var report = Run(run, errors, progress: SimulationProgress.ForConsole(output, run.Minutes, run.FramesPerSecond));
            report.Print(output);
            // Accumulates with |= so that a later clean seed cannot hide an earlier one that
            // logged exceptions.
            failed |= report.Exceptions > 0;
            // A broken invariant ends the whole command here, and the remaining seeds are not
            // played. The report is already printed by then, and the failure goes to the error
            // writer with the seed needed to repeat it.
            if (report.SoakFailure is { } failure)
            {
                errors.WriteLine($"soak failed: seed {seed}, {failure}; the last trace lines:");
                foreach (var line in report.SoakLines)
                    errors.WriteLine(line);
                return 1;
            }
        }
        return failed ? 1 : 0;
    }

    /// <summary>
    /// Runs <paramref name="options"/>' game minutes; exceptions logged meanwhile are written to <paramref name="errors"/>.
    /// <paramref name="prepareSave"/> may write preferences into the run's (empty, temporary) save folder before it starts.
    /// </summary>
    public static SimulationReport Run(SimulationOptions options, TextWriter errors, string? contentFolder = null, SimulationProgress? progress = null, Action<string>? prepareSave = null)
    {
        // The GUID gives each run its own folder, so successive or parallel runs do not see each
        // other's save.
        var saveFolder = Path.Combine(Path.GetTempPath(), "bank-simulate-" + Guid.NewGuid().ToString("N"));
        if (prepareSave is not null)
        {
            Directory.CreateDirectory(saveFolder);
            prepareSave(saveFolder);
        }
        var exceptions = new ExceptionCounter();
        // The previous sink is kept so that the finally block can put it back. While it is null,
        // the counter added below collects what the run logs, and Run itself writes the exceptions
        // out at the end.
        var quiet = Debug.DefaultSink;
        Debug.DefaultSink = null;
        using var exceptionSink = Debug.AddSink(exceptions);
        var earnings = new EarningsCounter();
        var collections = new CollectionCounter();
        var ads = new AdCounter();
        var loans = new LoanCounter();
        var missions = new MissionCounter();
        var adBreaks = new AdBreakCounter();
        var minigames = new MinigameCounter();
        var visitors = new VisitorCounter();
        var tutorial = new TutorialCounter();
        var shop = new ShopCounter();
        var robberies = new RobberyCounter();
        var soak = options.Soak ? new SoakWatch() : null;
        try
        {
            var framesPerSecond = options.FramesPerSecond;
            // The seeding comes before the session starts, so random draws made during the scene's
            // load follow the seed too. The tap count is static and would otherwise carry over
            // from the previous seed into this report.
            GameRandom.InitState(options.Seed);
            BotDice.Reset(options.Seed);
            TapCounter.Reset();
            // Headless from the start: what the scene's load sets up for the eye alone is left out too.
            using var session = GameSession.Start(new SimulatedClock(1.0 / framesPerSecond), saveFolder, contentFolder, phoneSeed: options.Seed, headless: true);
            using var progression = new ProgressionErrand();
            var bot = new SimulationBot(BotErrands.Standard(progression))
            {
                IsScreenCovered = () => session.Phone.WebViewAds.OpenFullScreenAd is not null || session.Phone.Mediation.Headless.Current is not null,
            };
            var objects = new ObjectCountWatch();
            if (options.Trace)
            {
                // Stamps each event line with the game time to a tenth of a second. Without
                // --trace the Noted callbacks stay unset, even in a soak.
                Action<string> note = line => errors.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,7:0.0}s {1}", Time.TimeSinceStart, line));
                progression.Noted = note;
                bot.Noted = note;
                tutorial.Noted = note;
                robberies.Noted = note;
            }
            // Game minutes become whole frames: 10 minutes at 60 frames a second are 10 * 60 * 60
            // = 36000.
            var frames = (long)Math.Round(options.Minutes * 60.0 * framesPerSecond);
            // Attached only once the session has started, so events raised while the scene loads
            // are not counted.
            earnings.Attach();
            collections.Attach();
            ads.Attach();
            loans.Attach();
            missions.Attach();
            adBreaks.Attach();
            minigames.Attach();
            visitors.Attach();
            tutorial.Attach();
            shop.Attach();
            robberies.Attach();
            var wall = Stopwatch.StartNew();
            for (var frame = 0L; frame < frames; frame++)
            {
                // The bot moves before the step, so the engine handles its input in this same
                // frame.
                bot.Act();
                session.Engine.Step();
                objects.Note(session.Engine.ObjectCount);
                progress?.Update(frame);
                // True on the first frame of each game second: at 60 frames a second, frames 0,
                // 60, 120 and so on. Frame 120 is then labelled 2s by the integer division below.
                if ((options.Trace || soak is not null) && frame % framesPerSecond == 0)
                {
                    var line = string.Format(CultureInfo.InvariantCulture, "{0,5}s {1}; {2}, earned {3}", frame / framesPerSecond, bot.Describe(), progression.Describe(), earnings.Money + collections.Rewards);
                    if (options.Trace)
                        errors.WriteLine(line);
                    if (soak is not null)
                    {
                        // The line is noted before the check, so the soak watch already has the
                        // failing second's line when it decides.
                        soak.Note(line);
                        if (!soak.Check(Time.UnscaledTime, session.Engine.ObjectCount, exceptions.Count))
                            break;
                    }
                }
            }
            wall.Stop();
            progress?.Finish();
            // The balance left on the counter at the end, after spending, unlike the earnings,
            // which add up deposits. It is 0 when no items system exists.
            var money = ItemsSystem.i ? ItemsSystem.i!.GetItemAmount(ItemType.Salary) : 0;
            foreach (var entry in exceptions.First)
                errors.WriteLine(entry.Exception?.ToString() ?? entry.Message);
            // Built while the session is still open, because it reads the phone's ad counts and
            // the scene's systems. Lists and the minigame dictionary are copied, so the report
            // does not share them with the counters.
            return new SimulationReport(options.Minutes, frames, wall.Elapsed.TotalSeconds, earnings.Deposits, earnings.FirstDepositSeconds, earnings.Money, money, exceptions.Count)
            {
                Collections = collections.Claimed,
                CollectionRewards = collections.Rewards,
                LoansAccepted = loans.Accepted,
                LoansRejected = loans.Rejected,
                LoansPaidOut = loans.PaidOut,
                LoansReturned = loans.Returned,
                MissionsClaimed = missions.MissionsClaimed,
                MissionRewards = missions.MissionRewards,
                BoostsRun = [.. missions.BoostsRun],
                SkinVideos = missions.SkinVideos,
                SkinsWorn = missions.SkinsWorn,
                Minigames = new Dictionary<Brannoc.EGamestate, (int Played, long Rewards)>(minigames.Kinds),
                BonusVisits = visitors.BonusVisits,
                BonusMoney = visitors.BonusMoney,
                VipVisits = visitors.VipVisits,
                VipAccepted = visitors.VipAccepted,
                VipMoney = visitors.VipMoney,
                InvestorDeals = visitors.InvestorDeals,
                InvestorGifts = visitors.InvestorGifts,
                InvestorFines = visitors.InvestorFines,
                TutorialSteps = tutorial.Steps,
                TutorialLastMinute = tutorial.LastSeconds / 60.0,
                TutorialCompleted = tutorial.Completed,
                RobberiesStarted = robberies.Started,
                RobberiesRepelled = robberies.Repelled,
                RobberiesEndedByPolice = robberies.EndedByPolice,
                RobberyMoneyLost = RobberyCounter.MoneyLost,
                UpgradesBought = progression.UpgradesBought,
                FirstUpgradeSeconds = progression.FirstUpgradeSeconds,
                StagesUnlocked = progression.StagesUnlocked,
                StageMinutes = [.. progression.StageSeconds.Select(static seconds => seconds / 60.0)],
                BankMinutes = [.. progression.BankSeconds.Select(static seconds => seconds / 60.0)],
                TimesStuck = bot.TimesStuck,
                ButtonTaps = TapCounter.Taps,
                TapsMissed = TapCounter.Missed,
                BankReached = progression.BankReached,
                MoneySpent = progression.MoneySpent,
                VideosWatched = ads.VideosWatched,
                InterstitialsShown = ads.InterstitialsShown,
                AdBreaks = adBreaks.Breaks,
                AdBreakRewards = adBreaks.RewardsPaid,
                AdBreakMoney = adBreaks.RewardMoney,
                UnresumedAds = adBreaks.UnresumedAds,
                CrossPromoFullScreen = session.Phone.WebViewAds.FullScreenShownCount,
                CrossPromoBanners = session.Phone.WebViewAds.BannersShownCount,
                ShopPurchases = shop.Purchases,
                NotificationsShown = shop.NotificationsShown,
                ObjectsAtEnd = objects.Last,
                ObjectsAtPeak = objects.Peak,
                SoakFailure = soak?.Failure,
                SoakLines = soak is null ? [] : [.. soak.LastLines],
            };
        }
        finally
        {
            // The session was declared inside the try, so it is already disposed when this block
            // runs, and the save folder below is deleted only after that. Detaching matters
            // because handlers left on static events would keep this run's counters alive and
            // counting in the next.
            earnings.Detach();
            collections.Detach();
            ads.Detach();
            loans.Detach();
            missions.Detach();
            adBreaks.Detach();
            minigames.Detach();
            visitors.Detach();
            tutorial.Detach();
            shop.Detach();
            robberies.Detach();
            Debug.DefaultSink = quiet;
            // The folder may not exist, since Run creates it only when prepareSave is given.
            if (Directory.Exists(saveFolder))
                Directory.Delete(saveFolder, recursive: true);
        }
    }
}
