using Kestle;

namespace Bank.Tests.Startup;

public sealed class ServicesBootTests : IDisposable
{
    public ServicesBootTests() => BankStatics.Reset();

    public void Dispose() => BankStatics.Reset();

    [Fact]
    public void TheProgramStartsTheFrameworkFromThePackagedConfigurationAndLogsTheStartOrder()
    {
        Debug.DefaultSink = null;
        using var log = Debug.Capture();

        using var data = new TemporaryDataFolder();
        Assert.True(Program.BootServices(data.Path));

        Assert.Contains(
            "Service start order: ApplicationMetadataService, ConsentService, LoggerConfiguratorService, ActivityService, HostService, InputService, " +
            "AdvertisementsService, AndroidAdvertisingIdService, AndroidFirebaseService, AndroidFirebaseRemoteConfigService, AndroidFirebaseCrashlyticsService",
            log.Messages(LogSeverity.Info));
        Assert.Contains("'Core' initialization finished with success.", log.Messages(LogSeverity.Info));
        Assert.Empty(log.Messages(LogSeverity.Error));
    }
}
