using System.Text.Json;
using Bank.Simulation;
using Bank.Tests.Support;
using Brannoc;

namespace Bank.Tests.Simulation;

/// <summary>Headless play with ads on: ad breaks come at their pace, the bot takes them, and every ad ends back in play.</summary>
public sealed class AdBreakPlayTests : IDisposable
{
    public AdBreakPlayTests() => ProgramStatics.Reset();

    public void Dispose() => ProgramStatics.Reset();

    [Fact]
    public void AnHourPastTheTutorialTakesAdBreaksAndEveryAdEndsBackInPlayWithTimeRunning()
    {
        var errors = new StringWriter();

        var report = SimulateCommand.Run(new SimulationOptions(Minutes: 60, Seed: 1), errors, prepareSave: PastTheTutorial);

        // Deposits pace the breaks with a 60 s cooldown; the bot empties its stack often enough for many of them.
        Assert.True(report.AdBreaks >= 20, $"only {report.AdBreaks} ad breaks");
        Assert.Equal(report.AdBreaks, report.AdBreakRewards);
        Assert.True(report.AdBreakMoney >= report.AdBreaks * (long)InterstitialBreakScreen.PaidReward);
        Assert.True(report.InterstitialsShown >= report.AdBreaks - 1, $"{report.InterstitialsShown} interstitials for {report.AdBreaks} breaks");
        Assert.True(report.VideosWatched > 0);
        Assert.Equal(0, report.UnresumedAds);
        Assert.Equal(0, report.TimesStuck);
        Assert.Equal(0, report.Exceptions);
        Assert.Equal("", errors.ToString());
    }

    /// <summary>A returning player: consent given, the tutorial's first steps done.</summary>
    private static void PastTheTutorial(string folder)
    {
        var game = JsonSerializer.Serialize(new { TutorialStage = 2 });
        var values = new Dictionary<string, object>
        {
            ["consent_status_Analytics"] = new { @int = 1 },
            ["consent_status_Over16YearsOld"] = new { @int = 1 },
            ["consent_status_PrivacyPolicy"] = new { @int = 1 },
            ["consent_status_Profiling"] = new { @int = 1 },
            ["consent_status_AdvertisingIdentifier"] = new { @int = 1 },
            [PlayerDataInstaller.SaveKey] = new { @string = game },
        };
        File.WriteAllText(Path.Combine(folder, "preferences.json"), JsonSerializer.Serialize(new { version = 1, values }));
    }
}
