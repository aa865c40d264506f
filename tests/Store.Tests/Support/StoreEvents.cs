/*
 * Turns the store's events into text lines, so that a test can check their order with one list
 * comparison. The constructor subscribes to the service, and events raised before that are missed.
 * Every handler goes through Add, which also notes the raising thread; PurchaseUpdated keeps the
 * record as well.
 */
using Tavrin.InAppPurchases;
using Tavrin.InAppPurchases.Android.GooglePlayStore;

namespace Store.Tests.Support;

/// <summary>Records every event of the store as a line, in order ("PurchaseUpdated Succeeded coins"), and the purchases reported.</summary>
public sealed class StoreEvents
{
    private readonly List<string> lines = [];
    private readonly List<IPurchase> updates = [];
    private readonly HashSet<int> threads = [];

    public StoreEvents(GoogleInAppPurchasesService store)
    {
        store.WillInitializeProducts += () => Add("WillInitializeProducts");
        store.ProductsInitializationSucceeded += () => Add("ProductsInitializationSucceeded");
        store.ProductsInitializationFailed += () => Add("ProductsInitializationFailed");
        store.WillRestorePurchases += () => Add("WillRestorePurchases");
        store.RestorePurchasesSucceeded += () => Add("RestorePurchasesSucceeded");
        store.RestorePurchasesFailed += () => Add("RestorePurchasesFailed");
        store.WillPurchase += id => Add("WillPurchase " + id);
        store.PurchaseUpdated += purchase =>
        {
            // Keeps the reported instance, not a copy: a later change such as Consumed shows up in
            // Updates, while the line text stays as it was when the event was raised.
            updates.Add(purchase);
            // A missing product leaves the id empty, and a reason is added just for Failed, as in
            // "PurchaseUpdated Failed coins UserCancelled".
            Add($"PurchaseUpdated {purchase.State} {purchase.Product?.Id}" + (purchase.State == PurchaseState.Failed ? " " + purchase.FailureReason : ""));
        };
        store.WillConsume += id => Add("WillConsume " + id);
        store.ConsumeSucceeded += purchase => Add("ConsumeSucceeded " + purchase.Product?.Id);
        store.ConsumeFailed += id => Add("ConsumeFailed " + id);
        store.SubscriptionStarted += purchase => Add($"SubscriptionStarted {purchase.State} {purchase.Product?.Id}");
        store.SubscriptionEnded += id => Add("SubscriptionEnded " + id);
    }

    /// <summary>
    /// A live view: a reference taken before Clear is emptied by it, whereas PurchaseLines builds a
    /// new list on each read.
    /// </summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>Every purchase reported through PurchaseUpdated, in order.</summary>
    public IReadOnlyList<IPurchase> Updates => updates;

    /// <summary>The PurchaseUpdated lines only.</summary>
    public IReadOnlyList<string> PurchaseLines => [.. lines.Where(l => l.StartsWith("PurchaseUpdated", StringComparison.Ordinal))];

    /// <summary>
    /// Leaves the thread ids, which go on covering the whole run.
    /// </summary>
    public void Clear()
    {
        lines.Clear();
        updates.Clear();
    }

    /// <summary>The managed ids of the threads the events were raised on.</summary>
    public IReadOnlySet<int> Threads => threads;

    private void Add(string line)
    {
        lines.Add(line);
        threads.Add(Environment.CurrentManagedThreadId);
    }
}
