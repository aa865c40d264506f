/*
 * Follows remote configuration from the plugin's defaults file to the service's dictionary and
 * events. The constructor writes the file, starts the services and records each event with its
 * thread and values. Tests first let the plugin initialize, then call Fetch, which steps frames
 * until an answer has arrived. They cover success, an empty answer, failure, overrides and a stop
 * while an answer is under way.
 */
using Services.Tests.Support;
using Tavrin;
using Tavrin.Firebase;

namespace Services.Tests.Firebase;

public sealed class AndroidFirebaseRemoteConfigServiceTests : FirebaseServicesTest
{
    private readonly TemporaryFolder folder = new();
    /// <summary>
    /// The thread is kept beside the event name so that tests can prove handlers run on the main
    /// thread; values are null for events that carry none.
    /// </summary>
    private readonly List<(string Event, int Thread, IReadOnlyDictionary<string, string>? Values)> events = new();
    private readonly string defaults;

    public AndroidFirebaseRemoteConfigServiceTests()
    {
        defaults = Path.Combine(folder.Path, "defaults.json");
        // Number, truth value and string are mixed on purpose: the service hands out text for all
        // three, such as "12", "true" and "180.5".
        File.WriteAllText(defaults, """{"SELL_PROGRESSION": 12, "MINIGAMES_ENABLED": true, "ROBBERY_COOLDOWN": "180.5"}""");
        Phone.RemoteConfig.DefaultsFile = defaults;
        Start();
        // Subscribing after Start is early enough, because initialization is announced only in a
        // later frame.
        Service.FirebaseRemoteConfigInitializedSuccessful += () => events.Add(("initialized", Environment.CurrentManagedThreadId, null));
        Service.RemoteConfigLoadingSucceeded += values => events.Add(("succeeded", Environment.CurrentManagedThreadId, values));
        Service.RemoteConfigLoadingFailed += () => events.Add(("failed", Environment.CurrentManagedThreadId, null));
    }

    private IFirebaseRemoteConfigService Service => Core.GetService<IFirebaseRemoteConfigService>()!;

    /// <summary>
    /// The folder goes last, so the defaults file still exists while the base class cleans up.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        folder.Dispose();
    }

    private void Fetch()
    {
        // Any new event ends the wait, not just an answer to the fetch. Tests therefore wait for
        // initialization first; otherwise its own event could be taken for the answer.
        var before = events.Count;
        Service.FetchRemoteConfig();
        Assert.True(Settle(() => events.Count > before) > 0, "The fetch was not answered.");
    }

    [Fact]
    public void TheServiceInitializesThePluginOnceAndAnnouncesItOnTheMainThread()
    {
        Assert.True(Settle(() => Service.IsRemoteConfigInitialized) > 0);

        Assert.Equal(3600, Phone.RemoteConfig.MinimumFetchIntervalSeconds);
        Assert.Equal([("initialized", Engine.MainThreadId, (IReadOnlyDictionary<string, string>?)null)], events);
        Assert.Empty(Service.RemoteConfig);
        Assert.False(Service.IsRemoteConfigLoaded);
        Assert.Equal(0, Phone.RemoteConfig.FetchCount);
    }

    [Fact]
    public void AFetchFillsTheOneDictionaryAndHandsItToTheHandlersOnTheMainThread()
    {
        Settle(() => Service.IsRemoteConfigInitialized);
        // Taken before the fetch to show that the service refills this same instance. A caller
        // that keeps the reference sees the new values, and the event hands over the same object.
        var dictionary = Service.RemoteConfig;

        Fetch();

        var (name, thread, values) = events[^1];
        Assert.Equal(("succeeded", Engine.MainThreadId), (name, thread));
        Assert.Same(dictionary, values);
        Assert.Same(dictionary, Service.RemoteConfig);
        Assert.Equal(new Dictionary<string, string> { ["SELL_PROGRESSION"] = "12", ["MINIGAMES_ENABLED"] = "true", ["ROBBERY_COOLDOWN"] = "180.5" }, Service.RemoteConfig);
        Assert.True(Service.IsRemoteConfigLoaded);
        // Strips the class name and the final character from each console message, leaving the
        // bare step names in the order they were logged.
        Assert.Equal(["FetchRemoteConfig", "OnFetchSucceeded", "GetRemoteConfigData", "OnFirebaseRemoteConfigFetchedSuccessful"],
            Console.Messages().Where(m => m.StartsWith("AndroidFirebaseRemoteConfigService ", StringComparison.Ordinal) && !m.Contains("Initialized", StringComparison.Ordinal))
                .Select(m => m["AndroidFirebaseRemoteConfigService ".Length..^1]));
        Assert.DoesNotContain(Phone.Vm.Handles.LiveByClass.Keys, k => k is "java.util.ArrayList" or "com.tavrin.firebase.remoteconfig.ConfigEntry");
    }

    [Fact]
    public void ASuccessfulEmptyFetchClearsTheValues()
    {
        Settle(() => Service.IsRemoteConfigInitialized);
        Fetch();
        // The plugin reads the file again for the next fetch. An empty answer is still a success:
        // it clears the old values and sets IsRemoteConfigLoaded back to false.
        File.WriteAllText(defaults, "{}");

        Fetch();

        Assert.Equal("succeeded", events[^1].Event);
        Assert.Empty(events[^1].Values!);
        Assert.False(Service.IsRemoteConfigLoaded);
    }

    [Fact]
    public void AFailedFetchKeepsTheLastValuesAndRaisesOnlyTheFailure()
    {
        Settle(() => Service.IsRemoteConfigInitialized);
        Fetch();
        // Makes the two outcomes differ: 20 would show if the failed fetch had replaced the
        // values, while 12 shows that the earlier ones were kept.
        Phone.RemoteConfig.SetOverride("SELL_PROGRESSION", "20");
        Phone.RemoteConfig.FailNextFetches();
        var before = events.Count;

        Fetch();

        Assert.Equal([("failed", Engine.MainThreadId, (IReadOnlyDictionary<string, string>?)null)], events.Skip(before));
        Assert.Equal("12", Service.RemoteConfig["SELL_PROGRESSION"]);
    }

    [Fact]
    public void OverridesAreLaidOverTheDefaultsByKey()
    {
        Settle(() => Service.IsRemoteConfigInitialized);
        Phone.RemoteConfig.SetOverride("SELL_PROGRESSION", "20");
        Phone.RemoteConfig.SetOverride("NEW_KEY", "x");

        Fetch();

        Assert.Equal("20", Service.RemoteConfig["SELL_PROGRESSION"]);
        Assert.Equal("x", Service.RemoteConfig["NEW_KEY"]);
        // Three defaults and one new key make four; the override of SELL_PROGRESSION replaces its
        // entry instead of adding one.
        Assert.Equal(4, Service.RemoteConfig.Count);
    }

    [Fact]
    public void AnAnswerThatArrivesAfterTheStopIsDroppedAndTheHandlesAreReleased()
    {
        Settle(() => Service.IsRemoteConfigInitialized);
        var before = events.Count;
        Service.FetchRemoteConfig();
        // Lets the plugin finish without stepping a frame, so its answer is still undelivered when
        // the services stop.
        Phone.WaitForPlugins();

        Core.Deinitialize();
        // The condition can't come true, so this steps the three frames in which a late answer
        // would show up.
        Settle(() => false, maxFrames: 3);

        Assert.Equal(before, events.Count);
        Assert.Equal(1, Phone.RemoteConfig.FetchCount);
        Assert.Equal(0, Phone.Vm.Handles.LiveCount);
    }
}
