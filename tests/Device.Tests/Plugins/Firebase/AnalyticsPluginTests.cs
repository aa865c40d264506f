/*
 * Drives the analytics plugin through its Java calls and checks what the phone's analytics service
 * then holds: sent, pending, dropped and rejected events, user properties and the log file. Each
 * test gets its own phone and log path, joined in the constructor. Consent is undecided at the
 * start, so tests that need an event sent call Grant first. WaitForPlugins comes before reading
 * what the plugin's thread produces, such as a listener reply or log lines. The last test checks
 * the log's time format on its own, without using the plugin.
 */
using System.Text.Json;
using Device.Java;
using Device.Plugins.Firebase;
using Device.Tests.Fakes;

namespace Device.Tests.Plugins.Firebase;

public sealed class AnalyticsPluginTests : IDisposable
{
    private readonly Phone phone = TestPhone.Create();
    private readonly JavaClass analytics;
    /// <summary>
    /// The GUID gives each test its own log, so a missing file really means that this test wrote
    /// nothing.
    /// </summary>
    private readonly string logPath = Path.Combine(Path.GetTempPath(), "analytics-" + Guid.NewGuid().ToString("N") + ".log");

    public AnalyticsPluginTests()
    {
        // Field initializers run before this body, so the phone already exists when the Java class
        // is looked up.
        analytics = new JavaClass(AnalyticsPlugin.ClassName);
        phone.Analytics.LogFilePath = logPath;
    }

    public void Dispose()
    {
        analytics.Dispose();
        phone.Dispose();
        // File.Delete does nothing when the file is missing, so tests that never log need no check
        // here.
        File.Delete(logPath);
    }

    [Fact]
    public void TheAppInstanceIdComesBackThroughTheListenerOnThePluginsThread()
    {
        var listener = new RecordingListener(AnalyticsPlugin.ListenerInterface);
        using var instance = analytics.CallStatic<JavaObject>("getInstance")!;
        instance.Call("setKestleProxyListener", listener);

        instance.Call("getAppInstanceId");
        // The reply comes on the worker's thread, not the caller's, so the listener must not be
        // read before this wait.
        phone.WaitForPlugins();

        var reply = listener.Single("AppInstanceIdReceived");
        Assert.Equal([phone.Analytics.AppInstanceId], reply.Args);
        Assert.Matches("^[0-9a-f]{32}$", phone.Analytics.AppInstanceId);
        Assert.Equal(phone.Analytics.Worker.ThreadId, reply.ThreadId);
    }

    [Fact]
    public void AnEventKeepsItsBundleParametersTypedAndInOrder()
    {
        Grant();
        // The bundle is disposed before the events are read, so the event's parameters have to
        // outlive the Java object they came from.
        using (var bundle = new JavaObject("android.os.Bundle"))
        {
            bundle.Call("putInt", "level", 3);
            bundle.Call("putDouble", "value", 1.5);
            bundle.Call("putString", "source", "shop");
            bundle.Call("putBoolean", "first", true);
            analytics.CallStatic("logEvent", "level_up", bundle);
        }
        analytics.CallStatic("logEvent", "game_first_launch");

        var events = phone.Analytics.SentEvents;
        Assert.Equal(["level_up", "game_first_launch"], events.Select(e => e.Name));
        // The values are boxed, so 3 is expected as an int, 1.5 as a double and true as a bool,
        // not as texts.
        Assert.Equal([new("level", 3), new("value", 1.5), new("source", "shop"), new KeyValuePair<string, object?>("first", true)], events[0].Parameters);
        Assert.Empty(events[1].Parameters);
        Assert.Equal(phone.Analytics.AppInstanceId, events[0].AppInstanceId);
    }

    [Fact]
    public void NothingLeavesTheDeviceBeforeConsentAndWaitingEventsGoOutWhenGranted()
    {
        analytics.CallStatic("logEvent", "before_consent");
        phone.WaitForPlugins();
        Assert.Empty(phone.Analytics.SentEvents);
        // An event held back for consent leaves no trace in the log; even an empty file would fail
        // here.
        Assert.False(File.Exists(logPath));

        Grant();
        analytics.CallStatic("logEvent", "after_consent");
        phone.WaitForPlugins();

        // Granting consent releases the waiting event before the next one is logged, so the older
        // event comes first in both the sent list and the file.
        Assert.Equal(["before_consent", "after_consent"], phone.Analytics.SentEvents.Select(e => e.Name));
        Assert.Equal(["before_consent", "after_consent"], LoggedNames());
        Assert.Empty(phone.Analytics.PendingEvents);
    }

    [Fact]
    public void AfterConsentIsWithdrawnEventsAreDropped()
    {
        // "waiting" is held while consent is undecided, and the refusal drops it. "denied" and
        // "withdrawn" arrive while consent is refused and are dropped too. The grant in between
        // does not bring back the first two, so only "granted" reaches the log.
        analytics.CallStatic("logEvent", "waiting");
        analytics.CallStatic("setConsent", false);
        analytics.CallStatic("logEvent", "denied");
        Grant();
        analytics.CallStatic("logEvent", "granted");
        analytics.CallStatic("setConsent", false);
        analytics.CallStatic("logEvent", "withdrawn");
        phone.WaitForPlugins();

        Assert.Equal(["granted"], LoggedNames());
        Assert.Equal(["waiting", "denied", "withdrawn"], phone.Analytics.DroppedEvents.Select(e => e.Name));
        // Events counts what was accepted, whatever became of it: one sent and three dropped.
        Assert.Equal(4, phone.Analytics.Events.Count);
    }

    [Fact]
    public void ALogLineCarriesTheIdsAndParameters()
    {
        Grant();
        analytics.CallStatic("setUserId", "player-1");
        using (var bundle = new JavaObject("android.os.Bundle"))
        {
            // 1L << 33 is 8,589,934,592, beyond the int range; cut to 32 bits it would be 0, so a
            // narrowing on the way to the log shows up.
            bundle.Call("putLong", "coins", 1L << 33);
            // JSON has no number for NaN, so the log has to write it as the text "NaN" for the
            // line to stay parseable.
            bundle.Call("putFloat", "ratio", float.NaN);
            analytics.CallStatic("logEvent", "purchase", bundle);
        }
        phone.WaitForPlugins();

        using var line = JsonDocument.Parse(Assert.Single(File.ReadAllLines(logPath)));
        var root = line.RootElement;
        Assert.Equal("purchase", root.GetProperty("name").GetString());
        Assert.Equal(phone.Analytics.AppInstanceId, root.GetProperty("appInstanceId").GetString());
        Assert.Equal("player-1", root.GetProperty("userId").GetString());
        Assert.Equal(1L << 33, root.GetProperty("params").GetProperty("coins").GetInt64());
        Assert.Equal("NaN", root.GetProperty("params").GetProperty("ratio").GetString());
    }

    [Theory]
    [InlineData("", "event name is empty")]
    [InlineData("1st_launch", "does not start with a letter")]
    [InlineData("level-up", "holds '-'")]
    [InlineData("firebase_custom", "reserved prefix")]
    [InlineData("an_event_name_that_is_longer_than_forty_chars", "longer than 40")]
    public void AnEventWithAnInvalidNameIsRefusedAndNeverSent(string name, string reason)
    {
        // With consent granted, an empty sent list can only come from the refused name and not
        // from an event still waiting.
        Grant();

        analytics.CallStatic("logEvent", name);

        Assert.Contains(reason, Assert.Single(phone.Analytics.RejectedEvents).Reason);
        Assert.Empty(phone.Analytics.Events);
        Assert.Empty(phone.Analytics.SentEvents);
    }

    [Fact]
    public void UserPropertiesKeepTheirLatestValue()
    {
        analytics.CallStatic("setUserProperty", "bank", "first");
        analytics.CallStatic("setUserProperty", "vip", "yes");
        analytics.CallStatic("setUserProperty", "bank", "second");

        // The second "bank" replaces the value but keeps the place of the first, so it still comes
        // before "vip".
        Assert.Equal([new("bank", "second"), new KeyValuePair<string, string?>("vip", "yes")], phone.Analytics.UserProperties);
    }

    private void Grant() => analytics.CallStatic("setConsent", true);

    /// <summary>
    /// A missing log reads as no names, so a test that logged nothing fails on the comparison and
    /// not on a file error.
    /// </summary>
    private string[] LoggedNames() =>
        File.Exists(logPath) ? [.. File.ReadAllLines(logPath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!)] : [];

    /// <summary>
    /// The "fff" in the expected format cuts the fraction and does not round it: .9999999 becomes
    /// .999 and .0019999 becomes .001. WriteTime must do the same, or the last moment of 9999 would
    /// carry past the largest date. The early years check padding to four digits.
    /// </summary>
    [Theory]
    [InlineData("0001-01-01T00:00:00.0000000")]
    [InlineData("0987-06-05T04:03:02.0019999")]
    [InlineData("2026-12-20T23:59:59.9999999")]
    [InlineData("9999-12-31T23:59:59.9999999")]
    public void ALinesTimeIsWrittenAsTheInvariantFormatWritesIt(string round)
    {
        var utc = DateTime.Parse(round, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind);
        // The whole span is compared, so TimeLength has to equal the length of the expected text,
        // 24 characters.
        Span<char> written = stackalloc char[AnalyticsLogFormat.TimeLength];

        AnalyticsLogFormat.WriteTime(utc, written);

        Assert.Equal(utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture), written.ToString());
    }
}
