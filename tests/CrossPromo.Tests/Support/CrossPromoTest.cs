using Device;
using Device.Threading;
using Kestle;
using Tavrin;
using Tavrin.Configuration;
using Tavrin.CrossPromo;
using Tavrin.FilteredLogger;

namespace CrossPromo.Tests.Support;

/// <summary>
/// Resets the framework's and the service's static state around each test, captures the console (every severity),
/// serves the configuration from memory, and runs a phone whose package manager the ad filter asks.
/// </summary>
public abstract class CrossPromoTest : IDisposable
{
    private readonly MemoryConfigStorage storage = new();

    protected CrossPromoTest()
    {
        ResetStatics();
        ConfigTools.Storage = storage;
        Log.SetLogger(new Logger(Array.Empty<ILoggerOutputConfigLoader>()));
        Console = Debug.Capture();
        Debug.DefaultSink = null;
        Phone = new Phone(new PhoneOptions { Delays = PluginDelays.None, Seed = 7 });
    }

    protected LogCapture Console { get; }

    protected Phone Phone { get; }

    protected IReadOnlyList<string> Infos => Console.Messages(LogSeverity.Info);

    protected IReadOnlyList<string> Warnings => Console.Messages(LogSeverity.Warning);

    protected IReadOnlyList<string> Errors => Console.Messages(LogSeverity.Error);

    /// <summary>Sets the packaged configuration: the given nodes (key to JSON text) and nothing else.</summary>
    protected void Configure(params (string Key, string Json)[] nodes) =>
        storage.ConfigText = "{" + string.Join(",", nodes.Select(n => $"\"{n.Key}\":{n.Json}")) + "}";

    public virtual void Dispose()
    {
        Phone.Dispose();
        Console.Dispose();
        ResetStatics();
        GC.SuppressFinalize(this);
    }

    private static void ResetStatics()
    {
        FrameworkStatics.Reset();
        CrossPromoStatics.Reset();
        Debug.Reset();
    }
}
