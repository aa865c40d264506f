namespace Device.Plugins.Billing;

/// <summary>
/// The store's purchase sheet for one product: what it shows, and the user's Buy or Cancel. The first answer
/// counts; later ones are ignored. Any thread.
/// </summary>
public sealed class PurchaseSheet
{
    private readonly Action<PurchaseSheet, bool, TimeSpan> answer;
    private readonly TimeSpan replyDelay;
    private int open = 1;

    internal PurchaseSheet(CatalogueProduct product, LocalPrice price, bool replacesSubscription, TimeSpan replyDelay, Action<PurchaseSheet, bool, TimeSpan> answer)
    {
        ProductId = product.ProductId;
        Title = product.Title;
        Description = product.Description;
        IsSubscription = product.Type == StoreProductType.Subscription;
        Price = price;
        ReplacesSubscription = replacesSubscription;
        this.replyDelay = replyDelay;
        this.answer = answer;
    }

    public string ProductId { get; }
    public string Title { get; }
    public string Description { get; }
    public bool IsSubscription { get; }

    /// <summary>The price for this device's locale, as the sheet shows it.</summary>
    public LocalPrice Price { get; }

    /// <summary>Whether buying replaces a subscription the user owns.</summary>
    public bool ReplacesSubscription { get; }

    public bool IsOpen => Volatile.Read(ref open) != 0;

    public void Buy() => BuyAfter(replyDelay);

    public void Cancel() => CancelAfter(replyDelay);

    /// <summary>Buys after <paramref name="delay"/> of the plugin clock (a simulated user's decision time).</summary>
    public void BuyAfter(TimeSpan delay) => answer(this, true, delay);

    public void CancelAfter(TimeSpan delay) => answer(this, false, delay);

    internal bool TryClose() => Interlocked.Exchange(ref open, 0) != 0;
}
