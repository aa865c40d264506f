using Device.Plugins.Billing;
using Device.Threading;
using Store.Tests.Support;
using Tavrin;
using Tavrin.InAppPurchases.Android.GooglePlayStore;

namespace Store.Tests.Android.GooglePlayStore;

public sealed class GoogleStartTests : StoreTest
{
    [Fact]
    public void TheStartSucceedsOnceThePluginHasConnected()
    {
        Start();

        Assert.True(Store.IsInitialized);
        Assert.True(Billing.IsConnected);
        Assert.True(Core.IsInitialized);
        var order = Infos.ToList();
        Assert.True(order.IndexOf("GoogleInAppPurchasesNativeProxy::OnInitializeSucceeded") < order.IndexOf("GoogleInAppPurchasesService::OnInitializationSucceeded"));
    }

    /// <summary>Guards the fault where the start was reported as succeeded before, and whatever, the plugin answered.</summary>
    [Fact]
    public void APluginThatCannotConnectFailsTheStoresStartButNotTheFrameworks()
    {
        Start(preparePhone: phone => phone.Billing.FailNext(BillingOperation.Initialize, "billing unavailable"));

        Assert.False(Store.IsInitialized);
        Assert.True(Core.IsInitialized);
        Assert.Contains("GoogleInAppPurchasesNativeProxy::OnInitializeFailed Error: billing unavailable", Errors);
        Assert.Contains("GoogleInAppPurchasesService::OnInitializationFailed", Infos);
    }

    [Fact]
    public void AMissingPluginFailsTheStoresStartAndLaterCallsReportFailures()
    {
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
    public void APluginThatNeverAnswersFailsTheStartAfterTheConfiguredTime()
    {
        Start(StoreNode(extra: """, "initializationTimeoutSeconds": 3"""), delays: PluginDelays.Realistic with { Connect = TimeSpan.FromHours(1) });

        Assert.False(Store.IsInitialized);
        Assert.True(Core.IsInitialized);
        Assert.Contains("GoogleInAppPurchasesService::Initialize The billing plugin did not answer within 3 s.", Errors);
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
        Assert.Equal(0, Phone.Vm.Handles.LiveCount);
    }

    [Fact]
    public void ACallbackOnItsWayWhenTheStoreStopsIsDropped()
    {
        Start();
        InitializeProducts();
        var proxy = (GoogleInAppPurchasesNativeProxy)Store.NativeProxy!;
        Events.Clear();

        OnAnotherThread(proxy.QueryPurchasesStarted);
        Core.ShutDown(clearServiceInstances: false);
        Run(0.1);

        Assert.DoesNotContain("WillRestorePurchases", Events.Lines);
    }
}
