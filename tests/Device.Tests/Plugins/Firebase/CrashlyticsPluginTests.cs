/*
 * Checks that the crash reporter records the calls made to its Java class in order, and that the
 * state built from them agrees with that record. One test makes seven calls and then reads both
 * views from phone.Crashlytics. It does not wait for a plugin thread, so each call must have taken
 * effect when it returns.
 */
using Device.Java;
using Device.Plugins.Firebase;
using Device.Tests.Fakes;

namespace Device.Tests.Plugins.Firebase;

public sealed class CrashlyticsPluginTests : IDisposable
{
    private readonly Phone phone = TestPhone.Create();

    public void Dispose() => phone.Dispose();

    [Fact]
    public void EveryCallIsKeptInOrderWithTheStateItBuilds()
    {
        using var cls = new JavaClass(CrashlyticsPlugin.ClassName);
        cls.CallStatic("setCrashlyticsCollectionEnabled", false);
        cls.CallStatic("setCustomKey", "core_main", "3.4.1.0/beta");
        cls.CallStatic("setCustomKey", "core_main", "3.4.2.0/beta");
        cls.CallStatic("setCustomKey", "sessions", 4);
        cls.CallStatic("logMessage", "entered bank 2");
        cls.CallStatic("setUserId", "player-1");
        cls.CallStatic("logException", "System.InvalidOperationException: broken");

        Assert.Equal(
            ["setCrashlyticsCollectionEnabled", "setCustomKey", "setCustomKey", "setCustomKey", "logMessage", "setUserId", "logException"],
            phone.Crashlytics.Calls.Select(c => c.Method));
        // The record keeps the first value of "core_main" even though a later call has replaced
        // it.
        Assert.Equal(["core_main", "3.4.1.0/beta"], phone.Crashlytics.Calls[1].Arguments);
        // The state holds one entry per key: the second "core_main" overwrites the first in place,
        // and "sessions" stays an int.
        Assert.Equal([new("core_main", "3.4.2.0/beta"), new KeyValuePair<string, object?>("sessions", 4)], phone.Crashlytics.CustomKeys);
        Assert.False(phone.Crashlytics.CollectionEnabled);
        Assert.Equal(["entered bank 2"], phone.Crashlytics.Messages);
        Assert.Equal("player-1", phone.Crashlytics.UserId);
        Assert.Single(phone.Crashlytics.Exceptions);
    }
}
