/*
 * Boots the service framework through Program.BootServices, with no game session around it, and
 * checks the outcome from the captured log and from two facts sampled in Core's success event. The
 * handler must be attached before the boot, and its findings are asserted after the boot returns.
 */
using Bank.Tests.Support;
using Kestle;

namespace Bank.Tests.Startup;

public sealed class ServicesBootTests : IDisposable
{
    public ServicesBootTests() => ProgramStatics.Reset();

    public void Dispose() => ProgramStatics.Reset();

    [Fact]
    public void TheProgramStartsTheFrameworkFromThePackagedConfigurationAndLogsTheStartOrder()
    {
        Debug.DefaultSink = null;
        using var log = Debug.Capture();
        var configUnchanged = false;
        // Null means that the handler never ran. Assert.False rejects null as well as true, so a
        // missing event fails the test, just as configUnchanged does by starting as false.
        bool? inputMadeADispatcher = null;
        Tavrin.Core.InitializationSucceeded += () =>
        {
            configUnchanged = Tavrin.Configuration.ConfigTools.IsConfigFileUnchanged;
            inputMadeADispatcher = (Tavrin.Core.GetService<Tavrin.Input.IInputService>() as Tavrin.Input.InputService)?.Dispatcher is not null;
        };

        Assert.True(Program.BootServices());

        // The whole message is compared, so adding, removing or reordering a service means
        // changing this text.
        Assert.Contains(
            "Service start order: LoggerConfiguratorService, HostService, GoogleInAppPurchasesService, ApplicationMetadataService, ConsentService, " +
            "ActivityService, LocalizationService, InputService, AssetsService, AdvertisementsService, AndroidAdvertisingIdService, AndroidFirebaseService, " +
            "AndroidFirebaseRemoteConfigService, AndroidFirebaseCrashlyticsService, CrossPromoService",
            log.Messages(LogSeverity.Info));
        Assert.Contains("'Core' initialization finished with success.", log.Messages(LogSeverity.Info));
        // The build's hash of the packaged configuration matches the text the program read.
        Assert.True(configUnchanged);
        // The scene brings its own UI dispatcher, so the input service makes none that would route presses twice.
        Assert.False(inputMadeADispatcher);
        Assert.Empty(log.Messages(LogSeverity.Error));
    }
}
