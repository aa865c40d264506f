/*
 * Turns lifecycle, catalogue and subscription notifications into the service's public events. The
 * initialization and deinitialization outcomes also update the service's state first and, after
 * the event, run the callback waiting for that outcome. The subscription start does work of its
 * own too, ending a replaced subscription before its event.
 */
using Tavrin.FilteredLogger;

namespace Tavrin.InAppPurchases;

/// <summary>The notification operations: each logs its name and raises its event.</summary>
public abstract partial class InAppPurchasesService<TPurchase, TFailedPurchase, TProduct>
{
    public void OnWillInitialize()
    {
        Log.InfoFormat("{0}::OnWillInitialize", ClassName);
        Raise(WillInitialize, nameof(WillInitialize));
    }

    public void OnInitializationSucceeded()
    {
        Log.InfoFormat("{0}::OnInitializationSucceeded", ClassName);
        // Both flags are set before the event, so handlers and the start callback already see the
        // service as initialized.
        starting = false;
        IsInitialized = true;
        Raise(InitializationSucceeded, nameof(InitializationSucceeded));
        TakeStartCallback()?.Invoke(true);
    }

    public void OnInitializationFailed()
    {
        Log.InfoFormat("{0}::OnInitializationFailed", ClassName);
        starting = false;
        IsInitialized = false;
        Raise(InitializationFailed, nameof(InitializationFailed));
        // Runs after the event's handlers and outside Raise, so an exception from the callback
        // reaches the caller.
        TakeStartCallback()?.Invoke(false);
    }

    public void OnWillDeinitialize()
    {
        Log.InfoFormat("{0}::OnWillDeinitialize", ClassName);
        Raise(WillDeinitialize, nameof(WillDeinitialize));
    }

    public void OnDeinitialized()
    {
        Log.InfoFormat("{0}::OnDeinitialized", ClassName);
        IsInitialized = false;
        Raise(Deinitialized, nameof(Deinitialized));
        var callback = stopCallback;
        // Cleared before the call, so a repeated notification does not run it twice and a callback
        // set during the call is kept.
        stopCallback = null;
        callback?.Invoke();
    }

    /// <summary>
    /// Only raises the event; ProductsInitialized stays as it is, unlike in
    /// OnQueryInventorySucceeded.
    /// </summary>
    public void OnProductsInitializationSucceeded()
    {
        Log.InfoFormat("{0}::OnProductsInitializationSucceeded", ClassName);
        Raise(ProductsInitializationSucceeded, nameof(ProductsInitializationSucceeded));
    }

    public void OnProductsInitializationFailed()
    {
        Log.InfoFormat("{0}::OnProductsInitializationFailed", ClassName);
        Raise(ProductsInitializationFailed, nameof(ProductsInitializationFailed));
    }

    public void OnSubscriptionStarted(IPurchase purchase)
    {
        Log.InfoFormat("{0}::OnSubscriptionStarted", ClassName);
        // Comes before the event so that handlers find the replaced subscription already inactive.
        // A pending or failed purchase ends nothing.
        EndReplacedSubscription(purchase);
        Raise(SubscriptionStarted, purchase, nameof(SubscriptionStarted));
    }

    public void OnSubscriptionEnded(string productId)
    {
        Log.InfoFormat("{0}::OnSubscriptionEnded", ClassName);
        Raise(SubscriptionEnded, productId, nameof(SubscriptionEnded));
    }

    public void OnSubscriptionRenewed(IPurchase purchase)
    {
        Log.InfoFormat("{0}::OnSubscriptionRenewed", ClassName);
        Raise(SubscriptionRenewed, purchase, nameof(SubscriptionRenewed));
    }
}
