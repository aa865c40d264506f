using Device.Plugins.Firebase;
using Kestle;
using Tavrin;
using Tavrin.Firebase;
using Tavrin.Firebase.RemoteConfig;
using Tavrin.Privacy;

namespace Bank.Tests.Startup;

public sealed class PhoneStartupTests : IDisposable
{
    private readonly TemporaryDataFolder data = new();

    public PhoneStartupTests()
    {
        BankStatics.Reset();
        Debug.DefaultSink = null;
    }

    public void Dispose()
    {
        BankStatics.Reset();
        data.Dispose();
    }

    /// <summary>Steps the running program, letting the phone's plugins answer between frames.</summary>
    private static bool StepUntil(Engine engine, global::Bank.Startup.PhoneSession session, Func<bool> done, int maxFrames = 600)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            session.Phone.WaitForPlugins();
            engine.Step();
            if (done())
                return true;
        }
        return false;
    }

    [Fact]
    public void TheFirstStartAsksThroughThePrivacyPopupAndTheNextStartRemembersTheAnswer()
    {
        var popups = 0;
        Assert.True(Program.BootServices(data.Path, whileRunning: (engine, session) =>
        {
            Assert.True(StepUntil(engine, session, () => Core.GetService<IConsentService>()!.GetConsentStatus(ConsentType.Analytics) == ConsentStatus.Granted));
            popups = session.Phone.PrivacyPopup.Shown.Count;
            Core.GetService<IFirebaseService>()!.LogEvent("storageFull");
            session.Phone.WaitForPlugins();
        }));
        Assert.Equal(1, popups);
        var stored = File.ReadAllText(Path.Combine(data.Path, "preferences.json"));
        Assert.Contains("\"consent_status_Analytics\":{\"int\":1}", stored);
        Assert.Contains("\"name\":\"storageFull\"", File.ReadAllText(Path.Combine(data.Path, "analytics.jsonl")));

        BankStatics.Reset();
        Assert.True(Program.BootServices(data.Path, whileRunning: (engine, session) =>
        {
            StepUntil(engine, session, () => false, maxFrames: 180);
            popups = session.Phone.PrivacyPopup.Shown.Count;
            Assert.True(session.Phone.Analytics.Consent);
        }));
        Assert.Equal(0, popups);
    }

    [Fact]
    public void WithoutAnAnswerThePopupStaysOpenAndNothingLeavesTheDevice()
    {
        Assert.True(Program.BootServices(data.Path, new global::Bank.Startup.PhoneStartupOptions { AcceptPrivacyPopup = false }, (engine, session) =>
        {
            Assert.True(StepUntil(engine, session, () => session.Phone.PrivacyPopup.OpenPopup is not null));
            Core.GetService<IFirebaseService>()!.LogEvent("storageFull");
            StepUntil(engine, session, () => false, maxFrames: 300);

            Assert.NotNull(session.Phone.PrivacyPopup.OpenPopup);
            Assert.Equal(ConsentStatus.Unknown, Core.GetService<IConsentService>()!.GetConsentStatus(ConsentType.Analytics));
            Assert.Equal([], session.Phone.Analytics.SentEvents.Select(e => e.Name));
        }));
        Assert.False(File.Exists(Path.Combine(data.Path, "analytics.jsonl")));
    }

    [Fact]
    public void RemoteValuesComeFromThePackagedDefaultsFile()
    {
        IReadOnlyDictionary<string, string>? loaded = null;
        Assert.True(Program.BootServices(data.Path, whileRunning: (engine, session) =>
        {
            var remote = Core.GetService<IFirebaseRemoteConfigService>()!;
            remote.RemoteConfigLoadingSucceeded += values => loaded = values;
            Assert.True(StepUntil(engine, session, () => remote.IsRemoteConfigInitialized));
            remote.FetchRemoteConfig();
            Assert.True(StepUntil(engine, session, () => loaded is not null));
        }));

        Assert.NotNull(loaded);
        Assert.True(loaded.TryGetInt("SELL_PROGRESSION", out var levels));
        Assert.Equal(12, levels);
        Assert.True(loaded.TryGetFloat("COLLECTION_COOLDOWN_BANK2", out var cooldown));
        Assert.Equal(90f, cooldown);
        Assert.True(loaded.TryGetBool("MINIGAMES_ENABLED", out var minigames) && minigames);
    }
}
