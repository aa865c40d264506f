/*
 * Checks that the Crashlytics service passes its calls on to the plugin on the simulated phone,
 * and that collection is switched on and off with the analytics consent. Start brings the services
 * up, and the tests then compare the plugin's recorded calls with what was asked of the service.
 * Stored consent has to be written before Start, since it is read there.
 */
using Device.Plugins.Firebase;
using Kestle;
using Tavrin;
using Tavrin.Firebase;

namespace Services.Tests.Firebase;

public sealed class AndroidFirebaseCrashlyticsServiceTests : FirebaseServicesTest
{
    private IFirebaseCrashlyticsService Crashlytics => Core.GetService<IFirebaseCrashlyticsService>()!;

    /// <summary>A grant after a denial at start used never to switch collection back on.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CollectionFollowsEveryDecidedAnalyticsConsent(bool withdrawnDirectly)
    {
        // Status 2 counts as denied, so the start itself makes the first "false" call; the grant
        // and the withdrawal add one call each.
        Preferences.SetInt("consent_status_Analytics", 2);
        Start();
        Assert.False(Phone.Crashlytics.CollectionEnabled);

        Grant();
        Assert.True(Phone.Crashlytics.CollectionEnabled);
        Withdraw(withdrawnDirectly);

        Assert.False(Phone.Crashlytics.CollectionEnabled);
        Assert.Equal([false, true, false], Phone.Crashlytics.Calls.Where(c => c.Method == "setCrashlyticsCollectionEnabled").Select(c => (bool)c.Arguments[0]!));
    }

    [Fact]
    public void EveryCallReachesThePluginInOrderWithItsValueType()
    {
        Start();

        Crashlytics.SetCustomKey("version", "1.2");
        Crashlytics.SetCustomKey("version", "1.3");
        Crashlytics.SetCustomKey("level", 4);
        Crashlytics.SetCustomKey("ratio", 0.5f);
        Crashlytics.SetCustomKey("vip", true);
        Crashlytics.LogMessage("entered bank 2");
        Crashlytics.SetUserId("player-1");
        Crashlytics.LogException(new InvalidOperationException("vault jammed"));

        // The first seven recorded calls are already the test's own, so a start without a decided
        // consent sends no collection switch ahead of them.
        Assert.Equal(
            [new CrashlyticsCall("setCustomKey", ["version", "1.2"]), new("setCustomKey", ["version", "1.3"]), new("setCustomKey", ["level", 4]),
             new("setCustomKey", ["ratio", 0.5f]), new("setCustomKey", ["vip", true]), new("logMessage", ["entered bank 2"]), new("setUserId", ["player-1"])],
            Phone.Crashlytics.Calls.Take(7), CallComparer.Instance);
        Assert.StartsWith("System.InvalidOperationException: vault jammed", Assert.Single(Phone.Crashlytics.Exceptions));
        // Both "version" calls reach the plugin, but the key is held once, with the later value.
        Assert.Equal([new("version", "1.3"), new("level", 4), new("ratio", 0.5f), new("vip", true)], Phone.Crashlytics.CustomKeys);
    }

    private sealed class CallComparer : IEqualityComparer<CrashlyticsCall>
    {
        public static readonly CallComparer Instance = new();

        /// <summary>
        /// Arguments are compared one by one as boxed values, so the type counts too: an int 4
        /// doesn't equal a float 4. Two nulls are unequal here.
        /// </summary>
        public bool Equals(CrashlyticsCall? x, CrashlyticsCall? y) =>
            x is not null && y is not null && x.Method == y.Method && x.Arguments.SequenceEqual(y.Arguments);

        /// <summary>
        /// The method name is enough: equal calls share it, and calls that differ only in arguments
        /// may collide.
        /// </summary>
        public int GetHashCode(CrashlyticsCall obj) => obj.Method.GetHashCode(StringComparison.Ordinal);
    }
}
