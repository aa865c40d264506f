/*
 * Drives the remote config plugin as a game would: get the instance, register a listener,
 * initialize, fetch, then read the entries. What a fetch delivers comes from a defaults file and
 * from overrides set on the phone. Replies arrive on the plugin's thread, so tests call
 * WaitForPlugins before they look at the listener or the entries. FetchAfterInitialize and
 * ReadEntries wrap the two ends of that path.
 */
using Device.Java;
using Device.Plugins.Firebase;
using Device.Tests.Fakes;

namespace Device.Tests.Plugins.Firebase;

public sealed class RemoteConfigPluginTests : IDisposable
{
    private readonly Phone phone = TestPhone.Create();
    private readonly RecordingListener listener = new(RemoteConfigPlugin.ListenerInterface);
    private readonly JavaObject wrapper;
    private readonly string defaultsPath = Path.Combine(Path.GetTempPath(), "remote-defaults-" + Guid.NewGuid().ToString("N") + ".json");

    public RemoteConfigPluginTests()
    {
        using var cls = new JavaClass(RemoteConfigPlugin.ClassName);
        wrapper = cls.CallStatic<JavaObject>("getInstance")!;
        // Registered before any other call, so the listener sees every reply from the first one
        // on.
        wrapper.Call("setKestleProxyListener", listener);
    }

    public void Dispose()
    {
        wrapper.Dispose();
        phone.Dispose();
        File.Delete(defaultsPath);
    }

    [Fact]
    public void InitializeTakesTheLongIntervalAndAnswersOnThePluginsThread()
    {
        wrapper.Call("initialize", 3600L);
        phone.WaitForPlugins();

        var reply = listener.Single("InitializeSucceeded");
        Assert.Equal(phone.RemoteConfig.Worker.ThreadId, reply.ThreadId);
        Assert.Equal(3600L, phone.RemoteConfig.MinimumFetchIntervalSeconds);
        Assert.True(phone.RemoteConfig.IsInitialized);
    }

    [Fact]
    public void AFetchDeliversTheDefaultsFileAsTextsWithOverridesLaidOver()
    {
        // The file mixes JSON kinds to pin down their text: a string loses its quotes, numbers and
        // booleans keep their JSON spelling, an object becomes compact JSON, and a null entry is
        // left out.
        File.WriteAllText(defaultsPath, """
            { "SELL_PROGRESSION": 12, "stage_price": "250", "ads_enabled": true, "ratio": 0.75,
              "table": { "a": [1, 2] }, "dropped": null }
            """);
        phone.RemoteConfig.DefaultsFile = defaultsPath;
        phone.RemoteConfig.SetOverride("stage_price", "300");
        // An override for a key the file lacks is added after the file's entries, while
        // "stage_price" is replaced where it stands.
        phone.RemoteConfig.SetOverride("test_only", "x");

        Assert.Equal(["FetchSucceeded"], FetchAfterInitialize());

        Assert.Equal(
            [("SELL_PROGRESSION", "12"), ("stage_price", "300"), ("ads_enabled", "true"), ("ratio", "0.75"), ("table", """{"a":[1,2]}"""), ("test_only", "x")],
            ReadEntries());
    }

    [Fact]
    public void AFailedFetchKeepsTheEntriesOfTheLastSuccessfulOne()
    {
        phone.RemoteConfig.SetOverride("key", "first");
        FetchAfterInitialize();
        phone.RemoteConfig.SetOverride("key", "second");
        // Called without a count, this fails just the next fetch: of the two below, the first
        // fails and the second succeeds.
        phone.RemoteConfig.FailNextFetches();

        wrapper.Call("fetch");
        wrapper.Call("fetch");
        phone.WaitForPlugins();

        Assert.Equal(["FetchSucceeded", "FetchFailed", "FetchSucceeded"], listener.Methods.Where(m => m.StartsWith("Fetch", StringComparison.Ordinal)));
        Assert.Equal([("key", "second")], ReadEntries());
        // The failed fetch counts as well: one success, one failure, one success.
        Assert.Equal(3, phone.RemoteConfig.FetchCount);
    }

    [Fact]
    public void AFetchWithNothingToDeliverSucceedsEmptyAndClearsEarlierEntries()
    {
        phone.RemoteConfig.SetOverride("key", "value");
        FetchAfterInitialize();
        // No defaults file is set in this test, so after this the next fetch has nothing to
        // deliver, which still counts as success.
        phone.RemoteConfig.ClearOverrides();

        wrapper.Call("fetch");
        phone.WaitForPlugins();

        Assert.Equal("FetchSucceeded", listener.Calls[^1].Method);
        Assert.Empty(ReadEntries());
    }

    [Theory]
    [InlineData(null, "fetch() before initialize()")]
    [InlineData("{ not json", "cannot read the defaults file")]
    [InlineData("[1, 2]", "must be one JSON object")]
    [InlineData("", "cannot read the defaults file")]
    [InlineData("{\"key\": \"\\ud800\"}", "cannot read the defaults file")]
    [InlineData("{\"\\ud800\": 1}", "cannot read the defaults file")]
    public void AFetchFailsWithItsReasonBeforeInitializeOrOnAnUnreadableDefaultsFile(string? fileContent, string reason)
    {
        if (fileContent is not null)
        {
            if (fileContent.Length > 0)
                File.WriteAllText(defaultsPath, fileContent);
            phone.RemoteConfig.DefaultsFile = defaultsPath;
            wrapper.Call("initialize", 3600L);
        }

        wrapper.Call("fetch");
        phone.WaitForPlugins();

        // Initialize may have replied too, so the last call is the one that belongs to the fetch.
        Assert.Equal("FetchFailed", listener.Calls[^1].Method);
        Assert.Contains(reason, phone.RemoteConfig.LastFetchError);
    }

    /// <summary>
    /// Returns all fetch replies so far and leaves out the one for initialize. One wait at the end
    /// covers both calls.
    /// </summary>
    private List<string> FetchAfterInitialize()
    {
        wrapper.Call("initialize", 3600L);
        wrapper.Call("fetch");
        phone.WaitForPlugins();
        return [.. listener.Methods.Where(m => m.StartsWith("Fetch", StringComparison.Ordinal))];
    }

    // Reads the entries the way the service does: a list of objects with the text fields "key" and "value".
    private List<(string, string)> ReadEntries()
    {
        // The list lives on the Java side, so each size and get is a call of its own, and each
        // entry is disposed before the next is taken.
        using var entries = wrapper.Call<JavaObject>("getConfigEntries")!;
        var result = new List<(string, string)>();
        for (var i = 0; i < entries.Call<int>("size"); i++)
        {
            using var entry = entries.Call<JavaObject>("get", i)!;
            result.Add((entry.Get<string>("key")!, entry.Get<string>("value")!));
        }
        return result;
    }
}
