/*
 * Checks what the analytics service sends to the Firebase plugin: events, parameters, user data
 * and the consent setting. Tests start the services through the base class, call the service and
 * read what the simulated phone recorded. Events logged before a consent decision are held and
 * sent after the grant, while those logged after a withdrawal are dropped. Two tests also check
 * that Java handles are released.
 */
using Kestle;
using Tavrin;
using Tavrin.Diagnostics;
using Tavrin.Firebase;

namespace Services.Tests.Firebase;

public sealed class AndroidFirebaseServiceTests : FirebaseServicesTest
{
    private IFirebaseService Analytics => Core.GetService<IFirebaseService>()!;

    [Fact]
    public void AOnceOnlyEventIsSentOncePerInstall()
    {
        Start();

        Analytics.LogEventOnce("game_first_launch");
        Analytics.LogEventOnce("game_first_launch");

        Assert.Equal(1, Preferences.GetInt("event_game_first_launch_tracked"));
        // Wipes the stored flag, as a new install would. Of the three calls the first and the last
        // are sent, which gives two events.
        Preferences.DeleteAll();
        Analytics.LogEventOnce("game_first_launch");
        Assert.Equal(["game_first_launch", "game_first_launch"], Phone.Analytics.Events.Select(e => e.Name));
    }

    [Fact]
    public void TheBundleCarriesTheSupportedValueTypesInOrderAndIsReleased()
    {
        Start();
        var parameters = new Dictionary<string, object>
        {
            ["level"] = 3,
            ["ratio"] = 0.5f,
            ["bank"] = "first",
            ["when"] = new DateTime(2025, 1, 1),
            ["total"] = 12L,
            ["vip"] = true,
            ["exact"] = 0.25,
            ["none"] = null!,
        };

        Analytics.LogEvent("robbery", parameters);

        var sent = Assert.Single(Phone.Analytics.Events);
        // Eight entries go in and six arrive: the DateTime and the null are left out, and the
        // others keep their order and their type, so 12L stays a long and 0.25 a double.
        Assert.Equal(
            [new("level", 3), new("ratio", 0.5f), new("bank", "first"), new("total", 12L), new("vip", true), new("exact", 0.25)],
            sent.Parameters);
        Assert.False(Phone.Vm.Handles.LiveByClass.ContainsKey("android.os.Bundle"));
    }

    /// <summary>A consent change after start used to reach the plugin only when the start found it unknown.</summary>
    [Theory]
    [InlineData(0, "unset true false")]
    [InlineData(2, "false true false")]
    [InlineData(1, "true true false")]
    public void EveryDecidedAnalyticsConsentReachesThePluginFromStartOn(int storedStatus, string expected)
    {
        // Status 0 is left unwritten, so the start finds no decision and the plugin stays "unset".
        // A stored 2 gives "false" and a stored 1 "true" before the test changes anything.
        if (storedStatus != 0)
            Preferences.SetInt("consent_status_Analytics", storedStatus);
        var seen = new List<string>();
        void Look() => seen.Add(Phone.Analytics.Consent switch { null => "unset", true => "true", false => "false" });

        Start();
        Look();
        Grant();
        Look();
        Withdraw();
        Look();

        Assert.Equal(expected, string.Join(" ", seen));
    }

    /// <summary>A status set directly used to be stored without being announced, so events went on leaving.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoEventLeavesTheDeviceBeforeConsentOrAfterItsWithdrawal(bool withdrawnDirectly)
    {
        // A fresh name keeps test runs apart, and the file must not exist beforehand because its
        // absence is asserted below.
        var logFile = Path.Combine(Path.GetTempPath(), "analytics-" + Guid.NewGuid().ToString("N") + ".jsonl");
        Phone.Analytics.LogFilePath = logFile;
        try
        {
            Start();
            Analytics.LogEvent("before_consent");
            // Steps three frames for nothing but to give an event the chance to leave too early.
            Settle(() => false, maxFrames: 3);
            Assert.Empty(Phone.Analytics.SentEvents);
            Assert.False(File.Exists(logFile));

            Grant();
            Analytics.LogEvent("while_granted");
            Withdraw(withdrawnDirectly);
            Analytics.LogEvent("after_withdrawal");
            // The plugin works in the background, so its records and the log file are read only
            // after it has caught up.
            Phone.WaitForPlugins();

            // The event from before the consent was held back, not lost: it leaves after the grant
            // and ahead of the later one.
            Assert.Equal(["before_consent", "while_granted"], Phone.Analytics.SentEvents.Select(e => e.Name));
            Assert.Equal(["after_withdrawal"], Phone.Analytics.DroppedEvents.Select(e => e.Name));
            var lines = File.ReadAllLines(logFile);
            Assert.Equal(2, lines.Length);
            Assert.DoesNotContain(lines, l => l.Contains("after_withdrawal", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(logFile);
        }
    }

    [Fact]
    public void TheAppInstanceIdIsNoneUntilThePluginAnswers()
    {
        Start();
        Assert.Null(Analytics.AppInstanceId);

        // More than zero means that frames had to pass: the id comes as a later answer, not during
        // the start.
        Assert.True(Settle(() => Analytics.AppInstanceId is not null) > 0);

        Assert.Equal(Phone.Analytics.AppInstanceId, Analytics.AppInstanceId);
    }

    [Fact]
    public void UserIdAndPropertiesGoStraightToThePlugin()
    {
        Start();

        Analytics.SetUserId("player-1");
        Analytics.SetUserPropertyString("bank", "second");

        Assert.Equal("player-1", Phone.Analytics.UserId);
        Assert.Equal([new("bank", "second")], Phone.Analytics.UserProperties);
    }

    [Fact]
    public void UseAfterTheStopIsReportedAsMisuse()
    {
        Start();
        // Fetched while the services run, so that the call below reaches a service that has been
        // stopped.
        var analytics = Analytics;
        Core.Deinitialize();
        Exceptions.Initialize(null);

        Assert.Throws<InvalidOperationException>(() => analytics.LogEvent("late"));
        Assert.Empty(Phone.Analytics.Events);
        Assert.Equal(0, Phone.Vm.Handles.LiveCount);
    }
}
