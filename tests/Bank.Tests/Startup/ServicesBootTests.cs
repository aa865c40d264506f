using Kestle;
using Tavrin;
using Tavrin.Configuration;
using Tavrin.FilteredLogger;

namespace Bank.Tests.Startup;

public sealed class ServicesBootTests : IDisposable
{
    public ServicesBootTests() => ResetStatics();

    public void Dispose() => ResetStatics();

    private static void ResetStatics()
    {
        Core.Reset();
        ConfigTools.Reset();
        Log.SetLogger(null);
        Resources.Reset();
        Debug.Reset();
    }

    [Fact]
    public void TheProgramStartsTheFrameworkFromThePackagedConfigurationAndLogsTheStartOrder()
    {
        Debug.DefaultSink = null;
        using var log = Debug.Capture();

        Assert.True(Program.BootServices());

        Assert.Contains("Service start order: LoggerConfiguratorService, HostService, GoogleInAppPurchasesService, ActivityService, InputService", log.Messages(LogSeverity.Info));
        Assert.Contains("'Core' initialization finished with success.", log.Messages(LogSeverity.Info));
        Assert.Empty(log.Messages(LogSeverity.Error));
    }
}
