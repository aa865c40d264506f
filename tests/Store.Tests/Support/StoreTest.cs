using Device;
using Device.Plugins.Billing;
using Device.Threading;
using Kestle;
using Tavrin;
using Tavrin.FilteredLogger;
using Tavrin.InAppPurchases.Android.GooglePlayStore;
using Tavrin.Initialization;
using Tavrin.Utilities;

namespace Store.Tests.Support;

/// <summary>
/// The store as the program runs it: the service container started by an engine on the simulated clock, with
/// the Google Play store registered, over a simulated phone whose billing plugin answers with realistic delays on
/// a clock the test steps together with the engine's frames. Configuration, preferences and the plugin's state
/// file live in a temporary folder; <see cref="Restart"/> starts a new process over the same folder.
/// </summary>
public abstract class StoreTest : IDisposable
{
    protected const double FrameSeconds = 1.0 / 60.0;

    /// <summary>The store's catalogue: a consumable, a non-consumable and two subscriptions that replace each other.</summary>
    protected const string DefaultProducts = """
        "products": [
            { "productId": "coins", "storeProductId": "bank.coins", "productType": "Consumable" },
            { "productId": "noAds", "storeProductId": "bank.no_ads", "productType": "NonConsumable" },
            { "productId": "vipWeekly", "storeProductId": "bank.vip_weekly", "productType": "Subscription" },
            { "productId": "vipMonthly", "storeProductId": "bank.vip_monthly", "productType": "Subscription" }
        ],
        "subscriptionGroups": [ { "productIds": [ "vipWeekly", "vipMonthly" ] } ]
        """;

    protected const string PluginCatalogue = """
        { "products": [
            { "productId": "bank.coins", "type": "IAP", "title": "Coins", "prices": { "USD": 0.99, "EUR": 0.99 } },
            { "productId": "bank.no_ads", "type": "IAP", "title": "No ads", "prices": { "USD": 2.99, "EUR": 2.99 } },
            { "productId": "bank.vip_weekly", "type": "SUBSCRIPTION", "title": "VIP weekly", "prices": { "USD": 4.99 } },
            { "productId": "bank.vip_monthly", "type": "SUBSCRIPTION", "title": "VIP monthly", "prices": { "USD": 14.99 } }
        ] }
        """;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "store-tests-" + Guid.NewGuid().ToString("N"));
    private Engine? engine;
    private Phone? phone;
    private GoogleInAppPurchasesService? store;
    private StoreEvents? events;

    protected StoreTest()
    {
        Directory.CreateDirectory(Path.Combine(folder, "content", "Core"));
        Directory.CreateDirectory(Path.Combine(folder, "save"));
        ResetStatics();
        Console = Debug.Capture();
        Debug.DefaultSink = null;
    }

    /// <summary>The plugin clock; subscription expiry reads it too.</summary>
    protected ManualTimeProvider Time { get; } = new();

    protected LogCapture Console { get; }

    protected Phone Phone => phone ?? throw new InvalidOperationException("Start the store first.");

    protected BillingPlugin Billing => Phone.Billing;

    protected GoogleInAppPurchasesService Store => store ?? throw new InvalidOperationException("Start the store first.");

    protected StoreEvents Events => events ?? throw new InvalidOperationException("Start the store first.");

    protected IReadOnlyList<string> Errors => Console.Messages(LogSeverity.Error);

    protected IReadOnlyList<string> Infos => Console.Messages(LogSeverity.Info);

    protected string StateFile => Path.Combine(folder, "save", "billing.json");

    /// <summary>The "iapsAndroidGooglePlayStore" node: the default catalogue, no automatic restore, receipts checked with the plugin's key.</summary>
    protected static string StoreNode(bool autoRestore = false, bool verifyReceipts = true, string products = DefaultProducts, string extra = "") => $$"""
        {
            {{products}},
            "enableAutomaticPurchaseRestoration": {{(autoRestore ? "true" : "false")}},
            "receiptPublicKey": "{{(verifyReceipts ? TestSigningKey.PublicKey : "")}}"{{extra}}
        }
        """;

    /// <summary>
    /// Starts a phone and the framework with the store (an empty <paramref name="storeNode"/> leaves the node out);
    /// runs frames until the start has ended. The phone can be prepared before the store connects to it.
    /// </summary>
    protected void Start(string? storeNode = null, Action<Phone>? preparePhone = null, PluginDelays? delays = null)
    {
        storeNode ??= StoreNode();
        var node = storeNode.Length == 0 ? "" : $$""", "iapsAndroidGooglePlayStore": {{storeNode}}""";
        File.WriteAllText(Path.Combine(folder, "content", "Core", "config.json"),
            $$"""{ "servicesFacade": { "initializeCoreAutomatically": true }{{node}} }""");
        phone = new Phone(new PhoneOptions { Time = Time, Seed = 7, Delays = delays ?? PluginDelays.Realistic });
        phone.Billing.Catalogue = BillingCatalogue.Parse(PluginCatalogue);
        phone.Billing.UseSigningKey(TestSigningKey.Pem);
        phone.Billing.UseStateFile(StateFile);
        preparePhone?.Invoke(phone);

        Resources.AddRoot(Path.Combine(folder, "content"));
        Preferences.Open(Path.Combine(folder, "save"));
        Log.SetLogger(new Logger(Array.Empty<ILoggerOutputConfigLoader>()));
        Core.Registry.Add<GoogleInAppPurchasesService>();
        engine = new Engine(new SimulatedClock(FrameSeconds));
        ServicesStartup.Attach(engine, new ApplicationPaths(Path.Combine(folder, "content"), Path.Combine(folder, "save"), folder, folder), batchMode: true);
        engine.Scenes.Register(0, "Store test", _ => { });
        engine.Scenes.LoadNow(0);

        store = Core.GetService<Tavrin.InAppPurchases.IInAppPurchasesService>() as GoogleInAppPurchasesService
            ?? throw new InvalidOperationException("The store service is not registered.");
        store.Time = Time;
        events = new StoreEvents(store);
        RunUntil(() => !Core.IsInitializing, 30);
    }

    /// <summary>Stops this process (the services, the phone, the engine) and starts a new one over the same saved files.</summary>
    protected void Restart(string? storeNode = null)
    {
        Core.ShutDown(clearServiceInstances: true);
        StopProcess();
        ResetStatics();
        Start(storeNode);
    }

    /// <summary>Advances the plugin clock and the engine together, frame by frame, letting the plugin's thread catch up each frame.</summary>
    protected void Run(double seconds)
    {
        for (var elapsed = 0.0; elapsed < seconds; elapsed += FrameSeconds)
            Frame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/> of simulated time.</summary>
    protected void RunUntil(Func<bool> condition, double maxSeconds = 10)
    {
        for (var elapsed = 0.0; !condition(); elapsed += FrameSeconds)
        {
            Assert.True(elapsed < maxSeconds, $"Still waiting after {maxSeconds} s of simulated time.");
            Frame();
        }
    }

    /// <summary>Runs <paramref name="action"/> on a thread of its own, as a plugin's callback comes, and waits for it.</summary>
    protected static void OnAnotherThread(Action action)
    {
        var thread = new Thread(() => action()) { Name = "test plugin thread" };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(5)));
    }

    /// <summary>Initializes the products and waits for the inventory answer.</summary>
    protected void InitializeProducts()
    {
        Store.InitializeProducts();
        RunUntil(() => Store.ProductsInitialized);
    }

    /// <summary>Buys through the plugin's sheet (the headless user buys) and waits until the purchase is reported.</summary>
    protected void Buy(string productId)
    {
        var before = Events.Updates.Count;
        Store.Purchase(productId);
        RunUntil(() => Events.Updates.Count > before);
    }

    public void Dispose()
    {
        StopProcess();
        Console.Dispose();
        ResetStatics();
        Debug.Reset();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A background preference write may still hold the folder; the temporary folder is left behind.
        }
        GC.SuppressFinalize(this);
    }

    private void Frame()
    {
        Time.Advance(TimeSpan.FromSeconds(FrameSeconds));
        phone?.WaitForPlugins();
        engine?.Step();
    }

    private void StopProcess()
    {
        phone?.Dispose();
        engine?.Dispose();
        Preferences.Close();
        phone = null;
        engine = null;
        store = null;
        events = null;
    }

    private static void ResetStatics()
    {
        FrameworkStatics.Reset();
        Resources.Reset();
        Preferences.Close();
    }
}
