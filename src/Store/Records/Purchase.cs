using System.Text;
using Tavrin.FilteredLogger;

namespace Tavrin.InAppPurchases;

/// <summary>
/// A purchase record. The store's cache owns it under its token and events hand the same object to every
/// handler; it refers to the catalogue's product object. Main thread only.
/// </summary>
public abstract class Purchase : IPurchase
{
    /// <summary>Key of the token in the stored form.</summary>
    public const string KeyPurchaseToken = "pt";

    /// <summary>Key of the subscription text in the stored form.</summary>
    public const string KeySubscriptionInfo = "si";

    /// <summary>An empty record (state <see cref="PurchaseState.Unspecified"/>), filled by the store layers.</summary>
    protected Purchase()
    {
    }

    /// <summary>A succeeded purchase of the catalogue product <paramref name="productId"/>.</summary>
    protected Purchase(IInAppPurchasesService service, string? productId)
    {
        State = PurchaseState.Succeeded;
        Update(service, productId);
    }

    /// <summary>A succeeded purchase of <paramref name="purchase"/>'s product with its token.</summary>
    protected Purchase(IInAppPurchasesService service, (string? productId, string? purchaseToken) purchase)
    {
        State = PurchaseState.Succeeded;
        Token = purchase.purchaseToken ?? "";
        Update(service, purchase.productId);
    }

    /// <summary>A purchase read back from local storage: "pt:" token "|" "si:" subscription text.</summary>
    protected Purchase(IPlatformInAppPurchasesService service, string? productId, string? storedText)
    {
        State = PurchaseState.Succeeded;
        var fields = StoredFields.Parse(storedText, '|');
        Cached = true;
        if (fields.TryGetValue(KeyPurchaseToken, out var token))
            Token = token;
        if (fields.TryGetValue(KeySubscriptionInfo, out var info))
            SubscriptionInfo = new SubscriptionInfo(info, service.UtcNow);
        Update(service, productId);
    }

    public PurchaseState State { get; set; }

    public IProduct? Product { get; set; }

    public string Token { get; set; } = "";

    public DateTime Date { get; set; }

    public bool Restored { get; set; }

    public string BaseCost { get; set; } = "";

    public bool Sandboxed { get; set; }

    public ISubscriptionInfo? SubscriptionInfo { get; set; }

    public bool Consumed { get; set; }

    public PurchaseFailureReason FailureReason { get; set; }

    /// <summary>The record was read back from local storage.</summary>
    public bool Cached { get; set; }

    /// <summary>
    /// Merges a newer record of the same purchase into this one: state and flags always, token, date and base
    /// cost when set there, the product and subscription information merged or taken. The failure reason stays.
    /// </summary>
    public virtual void Update(Purchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        State = purchase.State;
        Restored = purchase.Restored;
        Sandboxed = purchase.Sandboxed;
        Consumed = purchase.Consumed;
        Cached = purchase.Cached;
        if (!string.IsNullOrEmpty(purchase.Token))
            Token = purchase.Token;
        if (purchase.Date != DateTime.MinValue)
            Date = purchase.Date;
        if (!string.IsNullOrEmpty(purchase.BaseCost))
            BaseCost = purchase.BaseCost;
        if (purchase.Product is not null)
        {
            if (Product is InAppPurchases.Product own)
                own.Update(purchase.Product);
            else
                Product = purchase.Product;
        }
        if (purchase.SubscriptionInfo is not null)
        {
            if (SubscriptionInfo is InAppPurchases.SubscriptionInfo own)
                own.Update(purchase.SubscriptionInfo, online: true);
            else
                SubscriptionInfo = purchase.SubscriptionInfo;
        }
    }

    /// <summary>A text of every field, for diagnostics; the token is masked.</summary>
    public virtual string Dump()
    {
        var text = new StringBuilder();
        text.Append(GetType().Name).Append(" dump:");
        text.Append("\nState=").Append(State);
        text.Append('\n').Append(Product is InAppPurchases.Product product ? product.Dump() : "Product=" + (Product?.Id ?? "null"));
        text.Append("\nToken=").Append(LogMask.Secret(Token));
        text.Append("\nDate=").Append(Date.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        text.Append("\nRestored=").Append(Restored);
        text.Append("\nBaseCost=").Append(BaseCost);
        text.Append("\nSandboxed=").Append(Sandboxed);
        text.Append("\nConsumed=").Append(Consumed);
        text.Append("\nCached=").Append(Cached);
        return text.ToString();
    }

    /// <summary>The stored form: "pt:" token "|" "si:" subscription text (empty without information).</summary>
    public string GetSaveData() => StoredForm(Token);

    /// <summary>The stored form with the token masked, for log lines.</summary>
    internal string MaskedSaveData() => StoredForm(LogMask.Secret(Token));

    /// <summary>
    /// Takes the product of <paramref name="productId"/> from the service's catalogue; an id the catalogue does
    /// not hold is logged and leaves the record without a product.
    /// </summary>
    protected void Update(IInAppPurchasesService service, string? productId)
    {
        ArgumentNullException.ThrowIfNull(service);
        if (productId is not null && service.Products.TryGetValue(productId, out var product))
        {
            Product = product;
            return;
        }
        Log.ErrorFormat("{0}::Update No initialized products found with Id={1}, please check the config!", GetType().Name, productId);
    }

    private string StoredForm(string token) =>
        KeyPurchaseToken + ":" + token + "|" + KeySubscriptionInfo + ":" +
        ((SubscriptionInfo as InAppPurchases.SubscriptionInfo)?.GetDataString() ?? "");
}
