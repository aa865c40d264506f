using Device.Java.Runtime;

namespace Device.Plugins.Billing;

/// <summary>The store's work on the plugin's thread: connecting, queries, purchase flows, consume and acknowledge.</summary>
public sealed partial class BillingPlugin
{
    /// <summary>A pending purchase's payment arrives: it becomes a purchase and the listener hears PurchaseUpdated. False when the token is not pending.</summary>
    public bool CompletePending(string token)
    {
        lock (gate)
        {
            if (!records.Any(r => r.Token == token && r.Pending))
                return false;
        }
        Post(Delays.Reply, () =>
        {
            JvmObject? update = null;
            lock (gate)
            {
                var record = records.Find(r => r.Token == token && r.Pending);
                // A payment the store could not record stays pending, to be completed again.
                if (record is null || Commit(() => (record.Pending, record.OrderId) = (false, NewOrderId())) is not null)
                    return;
                update = PurchaseObject(record, restored: false);
            }
            Notify("PurchaseUpdated", update);
        });
        return true;
    }

    /// <summary>A pending purchase's payment is declined: the purchase goes away without a callback. False when the token is not pending.</summary>
    public bool DeclinePending(string token)
    {
        lock (gate)
        {
            var removed = records.RemoveAll(r => r.Token == token && r.Pending) > 0;
            if (removed)
                SaveState();
            return removed;
        }
    }

    private static string DefaultDebugMessage(BillingResponseCode code) => code switch
    {
        BillingResponseCode.UserCanceled => "User canceled the purchase flow.",
        BillingResponseCode.ItemAlreadyOwned => "The item is already owned.",
        BillingResponseCode.ItemUnavailable => "The item is not available for purchase.",
        BillingResponseCode.ServiceDisconnected => "The billing service is not connected.",
        BillingResponseCode.BillingUnavailable => "Billing is not available on this device.",
        _ => $"The purchase failed: {BillingResponseNames.Of(code)}.",
    };

    private void Connect()
    {
        string? error;
        lock (gate)
        {
            error = TakeFailure(BillingOperation.Initialize);
            connected = error is null;
        }
        if (error is null)
            Notify("InitializeSucceeded");
        else
            Notify("InitializeFailed", error);
    }

    // Under the lock.
    private string? NotConnected() => connected ? null : DefaultDebugMessage(BillingResponseCode.ServiceDisconnected);

    private void QueryInventory(List<string> productIds)
    {
        string? error;
        lock (gate)
        {
            error = TakeFailure(BillingOperation.QueryInventory) ?? NotConnected();
            if (error is null)
            {
                var (language, country) = (locale.Language, locale.Country);
                inventory = [.. productIds.Distinct()
                    .Select(catalogue.Find)
                    .OfType<CatalogueProduct>()
                    .Select(p => ProductObject(p, PriceFormatter.For(p, language, country)))];
            }
        }
        if (error is null)
            Notify("QueryInventorySucceeded");
        else
            Notify("QueryInventoryFailed", error);
    }

    private void QueryPurchases()
    {
        Notify("QueryPurchasesStarted");
        string? error;
        lock (gate)
        {
            error = TakeFailure(BillingOperation.QueryPurchases) ?? NotConnected();
            if (error is null)
                queriedPurchases = [.. records.Select(r => PurchaseObject(r, restored: true))];
        }
        if (error is null)
            Notify("QueryPurchasesSucceeded");
        else
            Notify("QueryPurchasesFailed", error);
    }

    private void StartPurchase(string productId, Replacement? replacement) =>
        Post(Delays.DialogOpen, () => ShowSheet(productId, replacement));

    private void ShowSheet(string productId, Replacement? replacement)
    {
        PurchaseSheet? sheet = null;
        IPurchaseSheetPresenter? target = null;
        JvmObject? failed = null;
        lock (gate)
        {
            var outcome = scriptedOutcomes.TryDequeue(out var next) ? next : defaultOutcome;
            var product = catalogue.Find(productId);
            if (PurchaseProblem(productId, product, outcome, replacement) is { } problem)
            {
                failed = FailedPurchaseObject(productId, problem.Code, problem.Message);
            }
            else
            {
                sheet = new PurchaseSheet(product!, PriceFormatter.For(product!, locale.Language, locale.Country), replacement is not null, Delays.Reply,
                    (answered, buy, delay) => Post(delay, () => FinishPurchase(answered, buy, outcome, replacement)));
                sheets.Add(sheet);
                target = presenter;
            }
        }
        if (failed is not null)
            Notify("PurchaseUpdated", failed);
        else
            target!.Present(sheet!);
    }

    // Under the lock: why the flow fails before any sheet, in the order the billing service checks.
    private (BillingResponseCode Code, string Message)? PurchaseProblem(string productId, CatalogueProduct? product, PurchaseOutcome outcome, Replacement? replacement)
    {
        if (!connected)
            return (BillingResponseCode.ServiceDisconnected, DefaultDebugMessage(BillingResponseCode.ServiceDisconnected));
        if (outcome.Failure is { } code)
            return (code, outcome.DebugMessage ?? DefaultDebugMessage(code));
        if (product is null)
            return (BillingResponseCode.ItemUnavailable, $"{productId} is not available for purchase.");
        if (replacement is not null)
        {
            if (product.Type != StoreProductType.Subscription)
                return (BillingResponseCode.DeveloperError, "Only a subscription can replace a subscription.");
            if (!records.Any(r => r.Token == replacement.Token && r.ProductId == replacement.ProductId && !r.Pending))
                return (BillingResponseCode.DeveloperError, $"The replaced subscription {replacement.ProductId} is not owned with that token.");
        }
        if (records.Any(r => r.ProductId == productId))
            return (BillingResponseCode.ItemAlreadyOwned, DefaultDebugMessage(BillingResponseCode.ItemAlreadyOwned));
        if (sheets.Any(s => s.IsOpen))
            return (BillingResponseCode.Error, "Another purchase flow is in progress.");
        return null;
    }

    private void FinishPurchase(PurchaseSheet sheet, bool buy, PurchaseOutcome outcome, Replacement? replacement)
    {
        JvmObject update;
        lock (gate)
        {
            if (!sheet.TryClose())
                return;
            if (!buy)
            {
                update = FailedPurchaseObject(sheet.ProductId, BillingResponseCode.UserCanceled, DefaultDebugMessage(BillingResponseCode.UserCanceled));
            }
            else if (!connected)
            {
                update = FailedPurchaseObject(sheet.ProductId, BillingResponseCode.ServiceDisconnected, DefaultDebugMessage(BillingResponseCode.ServiceDisconnected));
            }
            else
            {
                var record = NewRecord(sheet.ProductId, outcome.IsPending);
                var problem = Commit(() =>
                {
                    if (replacement is not null)
                        records.RemoveAll(r => r.Token == replacement.Token);
                    records.Add(record);
                });
                update = problem is null
                    ? PurchaseObject(record, restored: false)
                    : FailedPurchaseObject(sheet.ProductId, BillingResponseCode.Error, problem);
            }
        }
        Notify("PurchaseUpdated", update);
    }

    private void Consume(string productId, string token)
    {
        string? error;
        lock (gate)
        {
            error = TakeFailure(BillingOperation.Consume) ?? NotConnected() ?? OwnershipProblem(productId, token, consuming: true);
            error ??= Commit(() => records.RemoveAll(r => r.Token == token));
            if (error is null)
                consumedTokens.Add(token);
        }
        if (error is null)
            Notify("ConsumeSucceeded", productId, token);
        else
            Notify("ConsumeFailed", productId, error);
    }

    private void Acknowledge(string productId, string token)
    {
        string? error;
        lock (gate)
        {
            error = TakeFailure(BillingOperation.Acknowledge) ?? NotConnected() ?? OwnershipProblem(productId, token, consuming: false);
            error ??= Commit(() => records.Find(r => r.Token == token)!.Acknowledged = true);
        }
        if (error is null)
            Notify("AcknowledgeSucceeded", productId, token);
        else
            Notify("AcknowledgeFailed", productId, error);
    }

    // Under the lock.
    private string? OwnershipProblem(string productId, string token, bool consuming)
    {
        if (token.Length == 0)
            return "The purchase token is empty.";
        var record = records.Find(r => r.Token == token);
        if (record is null)
            return "Item not owned: no purchase has this token.";
        if (record.ProductId != productId)
            return $"The purchase token belongs to {record.ProductId}, not {productId}.";
        if (record.Pending)
            return "The purchase is pending; it completes once paid.";
        if (consuming && catalogue.Find(productId)?.Type == StoreProductType.Subscription)
            return "A subscription cannot be consumed.";
        return null;
    }

    private sealed record Replacement(string ProductId, string Token);
}
