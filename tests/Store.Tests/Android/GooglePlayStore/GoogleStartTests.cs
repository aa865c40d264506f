/*
 * Checks how the store service starts, fails to start and stops, against a phone whose billing
 * plugin can be delayed, made to fail or removed. Start brings up the framework and the store
 * without waiting for the plugin's answer; the tests then make store calls and advance time with
 * Run or RunUntil. Outcomes are read from the event lines in Events and the log lines in Infos and
 * Errors, whose order matters as much as their text. Handlers for InitializationFailed are added
 * after Start, which works because that failure arrives only in a later step.
 */
using Device.Plugins.Billing;
using Device.Threading;
using Store.Tests.Support;
using Tavrin;
using Tavrin.InAppPurchases.Android.GooglePlayStore;

namespace Store.Tests.Android.GooglePlayStore;

public sealed class GoogleStartTests : StoreTest
{
    /// <summary>Guards the fault where the store's wait for the plugin held back every service sorted after it.</summary>
    [Fact]
    public void TheStoreReportsItsStartAtOnceAndCallsMadeMeanwhileWaitForThePlugin()
    {
        var began = Time.GetUtcNow();
        // Connecting takes ten times the half second allowed below, so a Start that waited for the
        // plugin could not pass.
        Start(delays: PluginDelays.Realistic with { Connect = TimeSpan.FromSeconds(5) });

        Assert.True(Core.IsInitialized);
        Assert.True(Store.IsInitialized);
        // The store already counts as initialized here, so IsInitialized says nothing about the
        // connection.
        Assert.False(Billing.IsConnected);
        Assert.True(Time.GetUtcNow() - began < TimeSpan.FromSeconds(0.5));

        Store.InitializeProducts();
        Store.RestorePurchases();
        Run(1);
        // One second into the five-second delay the calls have only announced themselves; their
        // results must wait for the connection.
        Assert.Equal(["WillInitializeProducts", "WillRestorePurchases"], Events.Lines);
        Assert.Contains("GoogleInAppPurchasesService::QueryInventory Waiting for the billing plugin to connect.", Infos);

        RunUntil(() => Events.Lines.Contains("RestorePurchasesSucceeded"));
        Assert.True(Billing.IsConnected);
        Assert.True(Store.ProductsInitialized);
        // WillRestorePurchases comes twice: first from the RestorePurchases call itself, then when
        // the plugin reports through the proxy that its purchase query has started.
        Assert.Equal(["WillInitializeProducts", "WillRestorePurchases", "ProductsInitializationSucceeded", "WillRestorePurchases", "RestorePurchasesSucceeded"], Events.Lines);
        var order = Infos.ToList();
        Assert.True(order.IndexOf("GoogleInAppPurchasesService::OnInitializationSucceeded") < order.IndexOf("GoogleInAppPurchasesNativeProxy::OnInitializeSucceeded"));
    }

    [Fact]
    public void APluginThatNeverAnswersFailsTheStoreAtItsTimeOutAndTheCallsThatWaited()
    {
        var began = Time.GetUtcNow();
        // With a connection that takes an hour, only the configured three seconds can end the
        // wait.
        Start(StoreNode(extra: """, "initializationTimeoutSeconds": 3"""), delays: PluginDelays.Realistic with { Connect = TimeSpan.FromHours(1) });
        Assert.True(Core.IsInitialized);
        Assert.True(Time.GetUtcNow() - began < TimeSpan.FromSeconds(0.5));
        var failed = false;
        Store.InitializationFailed += () => failed = true;

        Store.InitializeProducts();
        Store.Purchase("coins");
        RunUntil(() => failed);

        Assert.False(Store.IsInitialized);
        Assert.InRange((Time.GetUtcNow() - began).TotalSeconds, 3, 3.5);
        Assert.Contains("GoogleInAppPurchasesService::Initialize The billing plugin did not answer within 3 s.", Errors);
        // The waiting purchase fails with PurchasingUnavailable, while the waiting product
        // initialization raises no failure event and shows only in ProductsInitialized staying
        // false.
        Assert.Equal(["WillInitializeProducts", "WillPurchase coins", "PurchaseUpdated Failed coins PurchasingUnavailable"], Events.Lines);
        Assert.False(Store.ProductsInitialized);
        // Later calls fail at once.
        Store.RestorePurchases();
        // No Run precedes this check, so the failure has to be raised inside the call.
        Assert.Equal("RestorePurchasesFailed", Events.Lines[^1]);
    }

    /// <summary>Guards the fault where the store counted as started whatever the plugin answered.</summary>
    [Fact]
    public void APluginThatCannotConnectFailsTheStoreButNotTheFramework()
    {
        // The failure must be set before the store starts, because Start already asks the plugin
        // to initialize.
        Start(preparePhone: phone => phone.Billing.FailNext(BillingOperation.Initialize, "billing unavailable"));
        var failed = false;
        Store.InitializationFailed += () => failed = true;
        Store.RestorePurchases();
        RunUntil(() => failed);

        Assert.False(Store.IsInitialized);
        Assert.True(Core.IsInitialized);
        Assert.False(Billing.IsConnected);
        Assert.Contains("GoogleInAppPurchasesNativeProxy::OnInitializeFailed Error: billing unavailable", Errors);
        Assert.Contains("GoogleInAppPurchasesService::OnInitializationFailed", Infos);
        Assert.Equal(["WillRestorePurchases", "RestorePurchasesFailed"], Events.Lines);
    }

    [Fact]
    public void AMissingPluginFailsTheStoresStartAndLaterCallsReportFailures()
    {
        // Without the plugin class the start fails inside Start itself, so the state is checked
        // without advancing time.
        Start(preparePhone: phone => phone.Plugins.Uninstall(BillingPlugin.ClassName));

        Assert.False(Store.IsInitialized);
        Assert.True(Core.IsInitialized);
        Assert.Contains(Errors, e => e.StartsWith("GoogleInAppPurchasesService::Initialize The billing plugin could not be started: ", StringComparison.Ordinal));

        Store.InitializeProducts();
        Store.RestorePurchases();
        Store.Purchase("coins");

        Assert.Equal(["WillInitializeProducts", "WillRestorePurchases", "RestorePurchasesFailed", "WillPurchase coins", "PurchaseUpdated Failed coins PurchasingUnavailable"], Events.Lines);
        Assert.False(Store.ProductsInitialized);
    }

    [Fact]
    public void StoppingDisconnectsThePluginAndEmptiesTheCaches()
    {
        Start();
        InitializeProducts();
        Buy("noAds");
        var stopped = false;
        Store.Deinitialized += () => stopped = true;

        Core.ShutDown(clearServiceInstances: false);
        Run(0.1);

        Assert.True(stopped);
        Assert.False(Store.IsInitialized);
        Assert.False(Billing.IsConnected);
        Assert.Null(Store.NativeProxy);
        Assert.Empty(Store.Products);
        Assert.Empty(Store.Purchases);
        Assert.False(Store.ProductsInitialized);
        // Stopping must also release the handles held on Java objects, or they would pile up over
        // restarts.
        Assert.Equal(0, Phone.Vm.Handles.LiveCount);
    }

    [Fact]
    public void ACallbackOnItsWayWhenTheStoreStopsIsDropped()
    {
        Start();
        InitializeProducts();
        // Taken before the shutdown, since Store.NativeProxy is null once the store has stopped.
        var proxy = (GoogleInAppPurchasesNativeProxy)Store.NativeProxy!;
        Events.Clear();

        // From another thread the callback is only queued for the next frame. The shutdown comes
        // before that frame, and Run then gives the queued callback its chance to run.
        OnAnotherThread(proxy.QueryPurchasesStarted);
        Core.ShutDown(clearServiceInstances: false);
        Run(0.1);

        Assert.DoesNotContain("WillRestorePurchases", Events.Lines);
    }
}
