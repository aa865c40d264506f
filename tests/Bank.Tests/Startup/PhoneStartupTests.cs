/*
 * Runs the program with a simulated phone and follows the privacy answer, the analytics events and
 * the remote values from the game's services to the phone's plugins and the files they write. A
 * test starts a session over the temporary folder and steps it through StepUntil, then reads the
 * phone's side of the exchange. The folder belongs to the test and not to the session, so a second
 * session can find what the first one saved. Static state is reset around each test because the
 * services are reached through statics.
 */
using Bank.Startup;
using Bank.Tests.Support;
using Kestle;
using Tavrin;
using Tavrin.Firebase;
using Tavrin.Privacy;
using static Bank.Tests.Support.PhoneWaits;

namespace Bank.Tests.Startup;

/// <summary>The program's run with its simulated phone: the consent asked at the first start, analytics and remote values.</summary>
public sealed class PhoneStartupTests : IDisposable
{
    private readonly TemporaryDataFolder data = new();
    private readonly LogCapture log;

    public PhoneStartupTests()
    {
        // The reset includes Debug.Reset, so it has to come before the log capture is set up.
        ProgramStatics.Reset();
        Debug.DefaultSink = null;
        log = Debug.Capture();
    }

    public void Dispose()
    {
        log.Dispose();
        ProgramStatics.Reset();
        data.Dispose();
    }

    private GameSession Start(PhoneStartupOptions? phone = null) => GameSession.Start(new SimulatedClock(), data.Path, phoneOptions: phone);

    /// <summary>Steps the run, letting the phone's plugins answer between frames; false when <paramref name="done"/> never held.</summary>
    private static bool StepUntil(GameSession session, Func<bool> done, int maxFrames = 600)
    {
        // The condition is checked after a step, so one frame runs even if it already held.
        // Waiting before the step lets a plugin's finished answer reach the game in a frame soon
        // after, whatever the machine's speed.
        for (var frame = 0; frame < maxFrames; frame++)
        {
            session.Phone.WaitForPlugins(PluginsSettle);
            session.Engine.Step();
            if (done())
                return true;
        }
        return false;
    }

    private static ConsentStatus AnalyticsConsent => Core.GetService<IConsentService>()!.GetConsentStatus(ConsentType.Analytics);

    [Fact]
    public void TheFirstStartAsksThroughTheLocalizedPrivacyPopupAndTheNextStartRemembersTheAnswer()
    {
        using (var session = Start())
        {
            Assert.True(StepUntil(session, () => AnalyticsConsent == ConsentStatus.Granted));
            var popup = Assert.Single(session.Phone.PrivacyPopup.Shown);
            Assert.Equal(("Important Notice", "Accept & Continue"), (popup.Title, popup.AcknowledgeButtonLabel));
            Assert.Equal("https://www.velmora-games.example/privacy", popup.PrivacyPolicyUrl);
            // Consent is granted by now, so the event may reach the analytics log. The wait lets
            // the plugins finish before their faults are read.
            Core.GetService<IFirebaseService>()!.LogEvent("storageFull");
            session.Phone.WaitForPlugins(PluginsSettle);
            Assert.Empty(session.Phone.Plugins.Faults);
        }
        // Both files are read after the block has disposed the session.
        Assert.Contains("\"consent_status_Analytics\":{\"int\":1}", File.ReadAllText(Path.Combine(data.Path, "preferences.json")));
        Assert.Contains("\"name\":\"storageFull\"", File.ReadAllText(Path.Combine(data.Path, PhoneStartup.AnalyticsLogFile)));
        Assert.Empty(log.Messages(LogSeverity.Error));

        // Clears the statics so that the second start shares just the data folder with the first.
        // The log is checked before this, as the reset touches Debug too.
        ProgramStatics.Reset();
        using var next = Start();
        // The condition never holds, so all 180 frames run and the false result is expected: they
        // give a popup the time to appear.
        StepUntil(next, () => false, maxFrames: 180);
        Assert.Empty(next.Phone.PrivacyPopup.Shown);
        Assert.True(next.Phone.Analytics.Consent);
    }

    [Fact]
    public void WhileThePopupIsUnansweredNoEventLeavesTheDevice()
    {
        using var session = Start(new PhoneStartupOptions { AcceptPrivacyPopup = false });

        Assert.True(StepUntil(session, () => session.Phone.PrivacyPopup.OpenPopup is not null));
        Core.GetService<IFirebaseService>()!.LogEvent("storageFull");
        // Runs the full 300 frames with the popup open, so that an event sent late would be seen
        // as well.
        StepUntil(session, () => false, maxFrames: 300);

        Assert.NotNull(session.Phone.PrivacyPopup.OpenPopup);
        Assert.Equal(ConsentStatus.Unknown, AnalyticsConsent);
        Assert.NotEmpty(session.Phone.Analytics.PendingEvents);
        Assert.Empty(session.Phone.Analytics.SentEvents);
        Assert.False(File.Exists(Path.Combine(data.Path, PhoneStartup.AnalyticsLogFile)));
    }

    /// <summary>The program never asked for a fetch, so the game's systems never saw a remote value.</summary>
    [Fact]
    public void TheStartFetchesThePackagedDefaultsAndTheGameReadsThem()
    {
        using var session = Start();
        // The override and the handler below are in place before the test's first step. The value
        // 7 then shows that the fetched number travelled all the way into the progression system.
        session.Phone.RemoteConfig.SetOverride(ProgressionSystem.RemoteKey, "7");
        var remote = Core.GetService<IFirebaseRemoteConfigService>()!;
        IReadOnlyDictionary<string, string>? loaded = null;
        remote.RemoteConfigLoadingSucceeded += values => loaded = values;

        // Until the progression system exists, the left side is null, which is not equal to 7, so
        // stepping goes on.
        Assert.True(StepUntil(session, () => ProgressionSystem.i?.levelsRequired == 7));

        // The facade asks once; the first bank's load asks too when the container is up by then, and the ads hub
        // when it finds the configuration still empty on its first frame.
        Assert.InRange(session.Phone.RemoteConfig.FetchCount, 1, 3);
        Assert.NotNull(loaded);
        Assert.True(loaded.TryGetFloat("COLLECTION_COOLDOWN_BANK2", out var cooldown));
        Assert.Equal(90f, cooldown);
        Assert.True(loaded.TryGetBool("MINIGAMES_ENABLED", out var minigames) && minigames);
    }
}
