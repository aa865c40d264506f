using Kestle;
using Tavrin.FilteredLogger;
using Tavrin.InAppPurchases;
using Tavrin.InAppPurchases.Android.GooglePlayStore;

namespace Store.Tests.Support;

/// <summary>
/// Records on their own: a store service that was never started, with a catalogue of "coins" (consumable,
/// "bank.coins") and "vip" (subscription, "bank.vip"), and the console captured.
/// </summary>
public abstract class RecordTest : IDisposable
{
    protected RecordTest()
    {
        Debug.Reset();
        Log.SetLogger(new Logger(Array.Empty<ILoggerOutputConfigLoader>()));
        Console = Debug.Capture();
        Debug.DefaultSink = null;
        Service.ProductCache["coins"] = Service.CreateProduct("coins", "bank.coins", ProductType.Consumable);
        Service.ProductCache["vip"] = Service.CreateProduct("vip", "bank.vip", ProductType.Subscription);
    }

    protected GoogleInAppPurchasesService Service { get; } = new();

    protected LogCapture Console { get; }

    protected IReadOnlyList<string> Errors => Console.Messages(LogSeverity.Error);

    public void Dispose()
    {
        Console.Dispose();
        Log.SetLogger(null);
        Debug.Reset();
        GC.SuppressFinalize(this);
    }
}
