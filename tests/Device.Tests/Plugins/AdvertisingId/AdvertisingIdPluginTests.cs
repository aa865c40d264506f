/*
 * Exercises the advertising id plugin of a test phone through the Java bridge and checks what its
 * listeners receive. A test first sets the plugin's mode or id, then makes the Java call, then
 * waits with WaitForPlugins, because answers are recorded on the plugin's worker thread and
 * reading earlier could miss them. The phone and the main listener are fields, and xUnit builds a
 * new instance of the class for each test case, so no recorded call carries over.
 */
using Device.Java;
using Device.Plugins.AdvertisingId;
using Device.Tests.Fakes;

namespace Device.Tests.Plugins.AdvertisingId;

public sealed class AdvertisingIdPluginTests : IDisposable
{
    private readonly Phone phone = TestPhone.Create();
    private readonly RecordingListener listener = new(AdvertisingIdPlugin.ListenerInterface);

    public void Dispose() => phone.Dispose();

    [Theory]
    [InlineData(AdvertisingIdMode.Answer, false)]
    [InlineData(AdvertisingIdMode.Answer, true)]
    [InlineData(AdvertisingIdMode.Error, false)]
    public void EachRequestIsAnsweredOnceOnThePluginsThread(AdvertisingIdMode mode, bool limitAdTracking)
    {
        phone.AdvertisingId.Mode = mode;
        phone.AdvertisingId.LimitAdTracking = limitAdTracking;

        Fetch();
        Fetch();
        phone.WaitForPlugins();

        Assert.Equal(2, listener.Calls.Count);
        var reply = listener.Calls[0];
        Assert.Equal("AdvertisingIdInfoReceived", reply.Method);
        // The Error arm comes first, so an error ignores the limit flag; (Answer, true) gives the
        // zeroed id and (Answer, false) the phone's own id.
        object?[] expected = (mode, limitAdTracking) switch
        {
            (AdvertisingIdMode.Error, _) => [false, "", phone.AdvertisingId.ErrorMessage],
            (_, true) => [true, AdvertisingIdPlugin.ZeroedId, null],
            _ => [false, phone.AdvertisingId.AdvertisingId, null],
        };
        Assert.Equal(expected, reply.Args);
        Assert.Equal(phone.AdvertisingId.Worker.ThreadId, reply.ThreadId);
        Assert.NotEqual(Environment.CurrentManagedThreadId, reply.ThreadId);
        // Two fetches count 2 only for unlimited answers; a zeroed id or an error counts as 0.
        Assert.Equal(mode == AdvertisingIdMode.Answer && !limitAdTracking ? 2 : 0, phone.AdvertisingId.IdentifiersSent);
    }

    [Fact]
    public void ASilentPluginNeverAnswers()
    {
        phone.AdvertisingId.Mode = AdvertisingIdMode.Silent;

        Fetch();
        phone.WaitForPlugins();

        Assert.Empty(listener.Calls);
        Assert.Equal(1, phone.AdvertisingId.RequestCount);
    }

    [Fact]
    public void TheAdvertisementsPluginAnswersItsListenerWithIdErrorAndLimitInThatOrder()
    {
        var status = new RecordingListener(AdvertisingIdPlugin.AdvertisementsListenerInterface);
        phone.AdvertisingId.AdvertisingId = "3f2a8b4c-0000-4000-8000-000000000001";
        using var cls = new JavaClass(AdvertisingIdPlugin.AdvertisementsClassName);
        using var instance = cls.CallStatic<JavaObject>("getInstance")!;
        instance.Call("setKestleProxyListener", status);

        instance.Call("determineAdvertisingInfo");
        phone.WaitForPlugins();

        var reply = status.Single("onAdvertisingIdentifierStatusReceived");
        // This listener takes the id first and the limit flag last, the reverse of the arguments
        // of the other listener interface.
        Assert.Equal(["3f2a8b4c-0000-4000-8000-000000000001", null, false], reply.Args);
    }

    [Fact]
    public void TheIdIsStablePerSeedAndDiffersBetweenSeeds()
    {
        using var same = TestPhone.Create();
        var sameId = same.AdvertisingId.AdvertisingId;
        // Phones from TestPhone.Create share one seed; 8 must stay different from it.
        using var other = new Phone(new PhoneOptions { Seed = 8 });

        Assert.Equal(sameId, phone.AdvertisingId.AdvertisingId);
        Assert.NotEqual(sameId, other.AdvertisingId.AdvertisingId);
        Assert.True(Guid.TryParse(sameId, out _));
    }

    private void Fetch()
    {
        using var cls = new JavaClass(AdvertisingIdPlugin.ClassName);
        cls.CallStatic("fetchAdvertisingIdInfo", listener);
    }
}
