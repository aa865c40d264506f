/*
 * Tests how the advertising identifier travels from the phone's plugin through the Android service
 * to its callers and to the advertisements service built on it. Requests are started as tasks and
 * finished with Await, while the phone's settings decide whether the reply is an identifier, a
 * limited one or an error. The shared handler set up in the constructor collects consent changes,
 * so tests can check both what was announced and on which thread. The conversion of a raw reply is
 * also tested alone.
 */
using Device.Plugins.AdvertisingId;
using Services.Tests.Support;
using Tavrin;
using Tavrin.AdvertisingId;
using Tavrin.Privacy;

namespace Services.Tests.AdvertisingId;

public sealed class AdvertisingIdServiceTests : PhoneServicesTest
{
    /// <summary>
    /// Holds the thread of each announcement next to its status, because the main-thread rule is
    /// asserted together with the values.
    /// </summary>
    private readonly List<(ConsentStatus Status, int Thread)> changes = new();
    private readonly IAdvertisingIdService service;

    public AdvertisingIdServiceTests()
    {
        Assert.True(StartServices(typeof(AndroidAdvertisingIdService), typeof(AdvertisementsService)));
        service = Core.GetService<IAdvertisingIdService>()!;
        service.ConsentStatusChanged += status => changes.Add((status, Environment.CurrentManagedThreadId));
    }

    /// <summary>
    /// Sharing lasts only while a request is pending: the two early calls yield the same object and
    /// one platform request, and the call made after the reply raises the count to two.
    /// </summary>
    [Fact]
    public void CallersAskingBeforeTheReplyShareOnePlatformRequest()
    {
        var first = service.GetAdvertisingIdInfoAsync();
        var second = service.GetAdvertisingIdInfoAsync();

        var info = Await(first);

        Assert.Same(info, Await(second));
        Assert.Equal(1, Phone.AdvertisingId.RequestCount);
        Assert.True(info.IsSupported);
        Assert.Equal(Phone.AdvertisingId.AdvertisingId, info.Id);
        Assert.Equal(ConsentStatus.Granted, info.ConsentStatus);
        Await(service.GetAdvertisingIdInfoAsync());
        Assert.Equal(2, Phone.AdvertisingId.RequestCount);
    }

    /// <summary>
    /// Replies are handed to the main thread: one handled on the plugin's thread could race a new request there
    /// and clear its pending state, so that request was never answered.
    /// </summary>
    [Fact]
    public void OnlyAChangedLimitAdTrackingChoiceIsCachedAndAnnouncedOnTheMainThread()
    {
        // No reply has arrived yet, so there is no choice to report.
        Assert.Equal(ConsentStatus.Unknown, service.GetCachedConsentStatus());
        Await(service.GetAdvertisingIdInfoAsync());
        Phone.AdvertisingId.LimitAdTracking = true;
        var limited = Await(service.GetAdvertisingIdInfoAsync());
        // Repeats the limited reply on purpose. Three requests give Granted, Denied, Denied, but
        // only two changes are announced because the last equals the cached status.
        Await(service.GetAdvertisingIdInfoAsync());

        // With tracking limited, the caller receives the zeroed identifier in place of the phone's
        // own.
        Assert.Equal(AdvertisingIdPlugin.ZeroedId, limited.Id);
        Assert.Equal([(ConsentStatus.Granted, Engine.MainThreadId), (ConsentStatus.Denied, Engine.MainThreadId)], changes);
        Assert.Equal(ConsentStatus.Denied, service.GetCachedConsentStatus());
        // The real identifier must not appear in log output at any severity.
        Assert.DoesNotContain(Console.Messages(), m => m.Contains(Phone.AdvertisingId.AdvertisingId, StringComparison.Ordinal));
    }

    /// <summary>A failed reply used to count as a grant of the advertising identifier.</summary>
    [Fact]
    public void AFailedReplyIsUnsupportedUnknownAndLeavesTheCachedChoice()
    {
        // A successful reply first, so that there is a cached grant for the failure to leave
        // alone.
        Await(service.GetAdvertisingIdInfoAsync());
        Phone.AdvertisingId.Mode = AdvertisingIdMode.Error;

        var failed = Await(service.GetAdvertisingIdInfoAsync());

        Assert.False(failed.IsSupported);
        Assert.Equal(ConsentStatus.Unknown, failed.ConsentStatus);
        Assert.Equal(Phone.AdvertisingId.ErrorMessage, failed.ErrorMessage);
        Assert.Equal(ConsentStatus.Granted, service.GetCachedConsentStatus());
        // The one entry is the first grant; the failure announces nothing, although its own result
        // says Unknown.
        Assert.Single(changes);
    }

    /// <summary>
    /// A null or empty error counts as no error, while any other text makes the reply unsupported
    /// even if an identifier came with it. The zeroed identifier with the limit set is still a
    /// supported reply, and it means Denied.
    /// </summary>
    [Theory]
    [InlineData(false, "", null, false, ConsentStatus.Unknown)]
    [InlineData(false, null, null, false, ConsentStatus.Unknown)]
    [InlineData(false, "38400000-8cf0-11bd-b23e-10b96e40000d", "service unavailable", false, ConsentStatus.Unknown)]
    [InlineData(true, AdvertisingIdPlugin.ZeroedId, null, true, ConsentStatus.Denied)]
    [InlineData(false, "38400000-8cf0-11bd-b23e-10b96e40000d", "", true, ConsentStatus.Granted)]
    public void AReplyIsSupportedOnlyWithAnIdentifierAndNoError(bool limit, string? id, string? error, bool supported, ConsentStatus status)
    {
        var info = AdvertisingIdListener.ToInfo(limit, id, error);

        // Comparing tuples checks both values at once and shows both when they differ.
        Assert.Equal((supported, status), (info.IsSupported, info.ConsentStatus));
    }

    [Fact]
    public void AMissingPluginAnswersUnsupportedInsteadOfLeavingTheRequestPending()
    {
        // Removed after the services started, so the failure occurs at the request itself and not
        // during startup.
        Phone.Plugins.Uninstall(AndroidAdvertisingIdService.NativeClassName);

        var first = service.GetAdvertisingIdInfoAsync();
        var second = service.GetAdvertisingIdInfoAsync();

        // Checked before any Await, which shows that the failure is answered within the call, with
        // no plugin reply or frame needed.
        Assert.True(first.IsCompleted && second.IsCompleted);
        // The first request is finished before the second begins, so they share nothing; this is
        // also why two errors are logged below.
        Assert.NotSame(Await(first), Await(second));
        Assert.False(Await(first).IsSupported);
        Assert.Contains("ClassNotFoundException", Await(first).ErrorMessage);
        Assert.Equal(2, Errors.Count(e => e.StartsWith("AndroidAdvertisingIdService::FetchAdvertisingIdInfo failed", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheAdvertisementsStatusCarriesTheIdentifierAndMarksAnErrorUnsupported()
    {
        var advertisements = Core.GetService<IAdvertisementsService>()!;

        var first = advertisements.GetAdvertisingIdentifierStatusAsync();
        var joined = advertisements.GetAdvertisingIdentifierStatusAsync();
        // Awaited before the mode changes, so the shared request is answered normally and only the
        // next one meets the error.
        var status = Await(first)!;
        Phone.AdvertisingId.Mode = AdvertisingIdMode.Error;
        var failed = Await(advertisements.GetAdvertisingIdentifierStatusAsync())!;

        Assert.Same(status, Await(joined));
        Assert.True(status.IsSupported);
        Assert.Equal(Phone.AdvertisingId.AdvertisingId, status.AdvertisingIdentifier);
        Assert.False(failed.IsSupported);
        Assert.Equal(Phone.AdvertisingId.ErrorMessage, failed.ErrorMessage);
        // Three calls but two platform requests: the first two were joined, and the failing one
        // made its own.
        Assert.Equal(2, Phone.AdvertisingId.RequestCount);
    }
}
