/*
 * Ties the older no-ads panel to the store, the ads and the remote configuration. OnInit hooks the
 * panel's callbacks and the ad-close event, then, if there is a store, its events, and starts
 * product initialization last. When that succeeds the purchase button gets its label. A press in
 * the panel goes to the store and its outcome returns through OnPurchaseUpdated, where an already
 * owned product leads to a restore. OnDestroy removes the event handlers again.
 */
using System.Globalization;
using Brannoc;
using Kestle;
using Tavrin.InAppPurchases;
using Tavrin.InAppPurchases.Android;
using Tavrin.InAppPurchases.Android.GooglePlayStore;
using Velmora.Ostrel;

/// <summary>
/// The older offer of the "noAds" product beside the shop: it starts the store's products, counts closed
/// interstitials into the saved record, reads the remote count of interstitials before the offer, and starts a
/// purchase of "noAds". It grants nothing: the no-ads flag comes from the shop's packs.
/// </summary>
/// <remarks>Purchase signatures are logged masked. Main thread only.</remarks>
public class InappsSystemOLD : GameSystemWithScreen<NoadsScreenUIOLD>, IIniting
{
    public const string ProductId = "noAds";
    public const string InterstitialsKey = "NOADS_WINDOW_AFTERINTERS";

    /// <summary>
    /// Keeps its set value until the remote configuration brings a valid whole number; zero and
    /// negative numbers are stored as they come.
    /// </summary>
    public int intersBeforeNoadsButton;

    public bool isHasNoadsButton;

    /// <summary>
    /// Null when the services offer no store; the panel and the interstitial count still work then,
    /// and a purchase press does nothing here.
    /// </summary>
    private IInAppPurchasesService? inappPurchases;
    private RemoteValuesListener? remoteValues;

    public void OnInit()
    {
        inappPurchases = services.Store;
        screen.OnPanelShow = OnShopOpen;
        screen.OnPanelHide = OnShopHide;
        screen.PurchaseClicked = OnPurchasePressed;
        // Hooked before the store check, so interstitials are counted without a store too.
        OstrelSDK.InterstitialCloseEvent += OnIntersitialConsumed;
        remoteValues ??= new RemoteValuesListener(services, UpdateInterstitialsRequired);
        // Values loaded before this point are applied directly, without waiting for the listener
        // to be called.
        if (services.RemoteConfig is { IsRemoteConfigLoaded: true } remote)
            UpdateInterstitialsRequired(remote.RemoteConfig);
        if (inappPurchases is null)
            return;
        // The handlers go on before InitializeProducts, so a result raised during that call is not
        // missed.
        inappPurchases.PurchaseUpdated += OnPurchaseUpdated;
        inappPurchases.RestorePurchasesFailed += OnRestorePurchasesFailed;
        inappPurchases.RestorePurchasesSucceeded += OnRestorePurchasesSucceeded;
        inappPurchases.ProductsInitializationFailed += OnProductsInitializationFailed;
        inappPurchases.ProductsInitializationSucceeded += OnProductsInitializationSucceeded;
        inappPurchases.InitializeProducts();
    }

    /// <summary>
    /// Runs from the panel's ShowPanel through OnPanelShow, before the panel starts to move;
    /// OnShopHide is its counterpart and asks for the banner back.
    /// </summary>
    public void OnShopOpen() => OstrelSDK.HideBanner();

    public void OnShopHide() => OstrelSDK.ShowBanner();

    /// <summary>
    /// Changes the player's record only; no save is requested here.
    /// </summary>
    public void OnIntersitialConsumed() => player.InterstitialsConsumed++;

    public void OnPurchasePressed() => inappPurchases?.Purchase(ProductId);

    /// <summary>
    /// A missing key or an unreadable number leaves the earlier count in place, so a bad remote
    /// value cannot reset it.
    /// </summary>
    public void UpdateInterstitialsRequired(IReadOnlyDictionary<string, string> values)
    {
        if (!values.TryGetValue(InterstitialsKey, out var text))
            return;
        // The invariant culture makes the result independent of the device's language. A sign and
        // surrounding spaces are accepted, so " 5 " gives 5, while "2.5" is rejected and logged.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
        {
            Debug.LogError("The remote " + InterstitialsKey + " is not a whole number: '" + text + "'.");
            return;
        }
        intersBeforeNoadsButton = count;
        Debug.Log("Fetched required interstitials amount: " + count);
    }

    public void OnProductsInitializationSucceeded()
    {
        Debug.Log("Succeeded initializing products!");
        PreparePurchaseButton();
    }

    public void OnProductsInitializationFailed() => Debug.Log("Failed initializing products!");

    /// <summary>Labels the purchase button with the product's price text formatted with the panel's text.</summary>
    public void PreparePurchaseButton()
    {
        // The price is known only once the store lists the product, which is why this is called
        // after initialization succeeds.
        if (inappPurchases is null || !inappPurchases.Products.TryGetValue(ProductId, out var product))
            return;
        if (screen.GetPurchaseButton() is not { } button || !button || button.GetComponentInChildren<Text>(true) is not { } label)
            return;
        label.Value = FormatLabel(product.Price, screen.GetButtonFormat());
    }

    /// <summary>The price text used as the format with <paramref name="buttonFormat"/> its argument; a price without braces shows unchanged.</summary>
    public static string FormatLabel(string price, string buttonFormat)
    {
        try
        {
            // The price is the format and the panel's text the argument: "{0} 4.99" with "Buy"
            // gives "Buy 4.99", and a plain "4.99" stays as it is. A price with a broken or
            // unknown placeholder, such as "{1}", throws and is shown raw.
            return string.Format(CultureInfo.InvariantCulture, price, buttonFormat);
        }
        catch (FormatException)
        {
            return price;
        }
    }

    /// <summary>
    /// Only logs the outcome, except for the already owned case; a state outside the three listed
    /// is ignored.
    /// </summary>
    public void OnPurchaseUpdated(IPurchase purchase)
    {
        // A purchase may come without a product; the log lines then end with no id.
        var productId = purchase.Product?.Id;
        switch (purchase.State)
        {
            case PurchaseState.Succeeded:
                Debug.Log("OnPurchaseUpdated Purchase succeeded for productId: " + productId);
                if (purchase is AndroidPurchase android)
                    Debug.Log("Android purchase signature: " + LogMask.Secret(android.Signature));
                break;
            case PurchaseState.Pending:
                Debug.Log("OnPurchaseUpdated Purchase is pending for productId: " + productId);
                break;
            case PurchaseState.Failed:
                Debug.Log("OnPurchaseUpdated Failed purchase for productId: " + productId);
                // The store refuses to sell a product the player already owns, so the purchases
                // are restored instead; success arrives in OnRestorePurchasesSucceeded, which
                // saves the game.
                if (purchase.FailureReason == PurchaseFailureReason.AlreadyOwned)
                    inappPurchases?.RestorePurchases();
                if (purchase is GoogleFailedPurchase google)
                    Debug.Log("Google billing response: " + google.BillingResponseCode);
                break;
        }
    }

    public void OnRestorePurchasesSucceeded()
    {
        Debug.Log("OnRestorePurchasesSucceeded");
        ApplyPlayerPurchases();
    }

    public void OnRestorePurchasesFailed() => Debug.Log("OnRestorePurchasesFailed");

    /// <summary>Logs the restored no-ads product (it grants nothing) and saves.</summary>
    public void ApplyPlayerPurchases()
    {
        if (inappPurchases is not null && inappPurchases.Purchases.TryGetValue(ProductId, out var purchase))
            Debug.Log("Restoring purchase bonuses for product: " + purchase.Product?.Id);
        // Saves after every successful restore, even when "noAds" is not among the purchases.
        Bootstrap.SaveGame();
    }

    public void AttemptToAddNoadsButton()
    {
    }

    public void EnableNoadsBonuses()
    {
    }

    protected override void OnDestroy()
    {
        // Removed before the store check because it was added whether or not a store exists; left
        // on, the event would keep calling this system after its destruction.
        OstrelSDK.InterstitialCloseEvent -= OnIntersitialConsumed;
        remoteValues?.Dispose();
        if (inappPurchases is null)
            return;
        inappPurchases.PurchaseUpdated -= OnPurchaseUpdated;
        inappPurchases.RestorePurchasesFailed -= OnRestorePurchasesFailed;
        inappPurchases.RestorePurchasesSucceeded -= OnRestorePurchasesSucceeded;
        inappPurchases.ProductsInitializationFailed -= OnProductsInitializationFailed;
        inappPurchases.ProductsInitializationSucceeded -= OnProductsInitializationSucceeded;
    }
}
