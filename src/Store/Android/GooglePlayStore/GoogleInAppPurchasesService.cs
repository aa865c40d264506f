using Device.Java;
using Tavrin.Configuration;
using Tavrin.FilteredLogger;
using Tavrin.InAppPurchases.Android.Configuration;
using Tavrin.InAppPurchases.Android.GooglePlayStore.Configuration;

namespace Tavrin.InAppPurchases.Android.GooglePlayStore;

/// <summary>
/// The store over the Google Play billing plugin, the class the container starts as <see cref="IInAppPurchasesService"/>.
/// It reports its start as soon as it has asked the plugin to connect, so the services after it need not wait;
/// calls made before the plugin has answered wait for it, and a plugin that fails to connect, or does not answer
/// within the configured time, fails the store (the waiting calls end in their failure reports). It verifies
/// every receipt against the configured public key and acknowledges bought products that are not consumables
/// before reporting them.
/// </summary>
[RequiredServices(typeof(IHostService))]
public sealed class GoogleInAppPurchasesService : AndroidInAppPurchasesService<GooglePurchase, GoogleFailedPurchase, GoogleProduct>
{
    private readonly OperationsInFlight acknowledgements = new();
    private readonly Action startTimedOut;
    private GoogleInAppPurchasesNativeProxy? googleNativeProxy;
    private ReceiptValidator? receiptValidator;
    private bool awaitingPlugin;

    public GoogleInAppPurchasesService() => startTimedOut = OnStartTimedOut;

    public override bool TestMode => false;

    /// <summary>The "iapsAndroidGooglePlayStore" node of the configuration in force, fetched on every access.</summary>
    public GooglePlayStoreConfigNode GoogleConfigNode =>
        (Core.Config ?? ConfigTools.LoadConfig()).GetDeserializedPropertyTree<GooglePlayStoreConfigNode>(GooglePlayStoreConfigNode.ConfigKey);

    public override AndroidInAppPurchasesConfigNode AndroidConfigNode => GoogleConfigNode;

    public override AndroidInAppPurchasesNativeProxy? NativeProxy => googleNativeProxy;

    /// <summary>Acknowledges a purchase of the catalogue product; the result comes as <see cref="IInAppPurchasesService.PurchaseUpdated"/>.</summary>
    public void Acknowledge(string productId, string purchaseToken)
    {
        var storeProductId = GetProduct(productId)?.StoreId;
        if (storeProductId is null || string.IsNullOrEmpty(purchaseToken))
        {
            Log.ErrorFormat("{0}::Acknowledge No purchase of a catalogue product to acknowledge: {1} PurchaseToken: {2}",
                ClassName, productId, LogMask.Secret(purchaseToken));
            OnAcknowledgeFailed(storeProductId);
            return;
        }
        if (!acknowledgements.TryBegin(storeProductId, purchaseToken))
        {
            Log.InfoFormat("{0}::Acknowledge Already acknowledging ProductId: {1} PurchaseToken: {2}", ClassName, productId, LogMask.Secret(purchaseToken));
            return;
        }
        CallPlugin(nameof(Acknowledge), proxy => ((GoogleInAppPurchasesNativeProxy)proxy).Acknowledge(storeProductId, purchaseToken), () =>
        {
            acknowledgements.End(storeProductId, purchaseToken);
            OnAcknowledgeFailed(storeProductId);
        });
    }

    /// <summary>The plugin confirmed an acknowledgement: the purchase is reported.</summary>
    public void OnAcknowledgeSucceeded(IPurchase purchase)
    {
        Log.InfoFormat("{0}::OnAcknowledgeSucceeded", ClassName);
        InvokePurchaseUpdated(purchase);
    }

    /// <summary>The plugin refused an acknowledgement: a failure (reason none, code -1000) is reported; the next restore tries again.</summary>
    public void OnAcknowledgeFailed(string? storeProductId)
    {
        Log.InfoFormat("{0}::OnAcknowledgeFailed", ClassName);
        InvokePurchaseUpdated(new GoogleFailedPurchase(this, GetProductId(storeProductId), PurchaseFailureReason.None, GoogleFailedPurchase.StoreFailureCode));
    }

    internal void OnAcknowledgeAnswered(string? storeProductId, string? purchaseToken) => acknowledgements.End(storeProductId, purchaseToken);

    /// <summary>A succeeded purchase that is no consumable and not yet acknowledged is acknowledged first; the rest goes the core's way.</summary>
    public override void OnPurchaseUpdated(IPurchase purchase)
    {
        if (purchase is GooglePurchase { State: PurchaseState.Succeeded, Acknowledged: false, Product: { Type: not ProductType.Consumable } product } google)
        {
            Log.InfoFormat("{0}::OnPurchaseSucceeded productId: {1}", ClassName, product.Id);
            Acknowledge(product.Id, google.Token);
            return;
        }
        base.OnPurchaseUpdated(purchase);
    }

    /// <summary>
    /// With a key configured: the signature must verify and the plugin object must say what its signed JSON says
    /// (a forged product, token or state is refused). Without one nothing is checked.
    /// </summary>
    public override bool VerifyReceipt(IAndroidPurchase purchase)
    {
        if (receiptValidator is null)
            return true;
        if (!receiptValidator.Verify(purchase.OriginalJson, purchase.Signature))
            return false;
        if (purchase is GooglePurchase { AgreesWithReceipt: true })
            return true;
        Log.ErrorFormat("{0}::VerifyReceipt The purchase's product, token or state is not what its signed receipt says.", ClassName);
        return false;
    }

    public override void OnPluginInitialized(bool succeeded)
    {
        if (!awaitingPlugin)
        {
            Log.InfoFormat("{0}::Initialize The billing plugin answered after the store had stopped waiting (connected: {1}).", ClassName, succeeded);
            return;
        }
        awaitingPlugin = false;
        Core.Host?.CancelInvokeAfter(startTimedOut);
        if (succeeded)
            ReleaseHeldCalls();
        else
            FailConnection();
    }

    protected override void StartPlatform()
    {
        var config = GoogleConfigNode;
        receiptValidator = CreateReceiptValidator(config.receiptPublicKey);
        googleNativeProxy = new GoogleInAppPurchasesNativeProxy(this);
        awaitingPlugin = true;
        HoldCalls();
        try
        {
            googleNativeProxy.Initialize();
        }
        catch (Exception failure) when (AndroidInAppPurchasesNativeProxy.IsPluginFailure(failure))
        {
            Log.ErrorFormat("{0}::Initialize The billing plugin could not be started: {1}", ClassName, failure.Message);
            awaitingPlugin = false;
            DisconnectPlugin();
        }
        // A plugin that answered at once with a failure has been disconnected already.
        if (googleNativeProxy is null)
        {
            OnInitializationFailed();
            return;
        }
        if (awaitingPlugin)
            Core.Host?.InvokeAfterRealtime(startTimedOut, config.initializationTimeoutSeconds);
        OnInitializationSucceeded();
    }

    protected override void StopPlatform()
    {
        if (awaitingPlugin)
        {
            awaitingPlugin = false;
            Core.Host?.CancelInvokeAfter(startTimedOut);
        }
        DisconnectPlugin();
        receiptValidator?.Dispose();
        receiptValidator = null;
    }

    protected override GoogleProduct NewProduct(string productId, string storeProductId, ProductType productType) => new(productId, storeProductId, productType);

    protected override GooglePurchase NewPurchase(string? productId) => new(this, productId);

    protected override GooglePurchase NewPurchase((string? productId, string? purchaseToken) purchase) => new(this, purchase);

    protected override GooglePurchase NewStoredPurchase(string productId, string storedText) => new(this, productId, storedText);

    protected override GooglePurchase NewAndroidPurchase(JavaObject javaPurchase) => new(this, javaPurchase);

    protected override GoogleFailedPurchase NewFailedPurchase(string? productId, PurchaseFailureReason reason) => new(this, productId, reason);

    private void OnStartTimedOut()
    {
        if (!awaitingPlugin)
            return;
        awaitingPlugin = false;
        Log.ErrorFormat("{0}::Initialize The billing plugin did not answer within {1} s.", ClassName, GoogleConfigNode.initializationTimeoutSeconds);
        FailConnection();
    }

    // The plugin will not serve this run: it is disconnected, the store fails, and so do the calls that waited.
    private void FailConnection()
    {
        var held = PluginConnecting;
        DisconnectPlugin(keepHeldCalls: true);
        if (IsInitialized)
            OnInitializationFailed();
        if (held)
            ReleaseHeldCalls();
    }

    private void DisconnectPlugin(bool keepHeldCalls = false)
    {
        var proxy = googleNativeProxy;
        googleNativeProxy = null;
        acknowledgements.Clear();
        if (!keepHeldCalls)
            ForgetCallsInFlight();
        if (proxy is null)
            return;
        try
        {
            proxy.Deinitialize();
        }
        catch (Exception failure) when (AndroidInAppPurchasesNativeProxy.IsPluginFailure(failure))
        {
            Log.ErrorFormat("{0}::Deinitialize The billing plugin could not be stopped: {1}", ClassName, failure.Message);
        }
    }

    private ReceiptValidator? CreateReceiptValidator(string? publicKey)
    {
        if (string.IsNullOrWhiteSpace(publicKey))
        {
            Log.WarningFormat("{0}::Initialize No receipt public key is configured: purchases are not verified.", ClassName);
            return null;
        }
        var validator = ReceiptValidator.FromPublicKey(publicKey, out var problem);
        if (problem is not null)
            Log.ErrorFormat("{0}::Initialize The receipt public key cannot be read ({1}): every purchase will fail validation.", ClassName, problem);
        return validator;
    }
}
