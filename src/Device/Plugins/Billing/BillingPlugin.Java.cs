using Device.Java;
using Device.Java.Runtime;

namespace Device.Plugins.Billing;

/// <summary>The Java side: the plugin's class, its calls, and the product and purchase objects it hands out.</summary>
public sealed partial class BillingPlugin
{
    private readonly JvmClass productClass;
    private readonly JvmClass purchaseClass;
    private readonly JvmClass failedPurchaseClass;
    private readonly ListenerSlot listener = new();
    private bool connected;
    private List<JvmObject> inventory = [];
    private List<JvmObject> queriedPurchases = [];

    internal override IEnumerable<JvmClass> DefineClasses()
    {
        var s = JavaType.String;
        var cls = new JvmClassBuilder(ClassName)
            .Singleton(ListenerInterface, listener)
            .Void("initialize", [], _ => Post(Delays.Connect, Connect))
            .Void("destroy", [], _ =>
            {
                lock (gate)
                    connected = false;
                listener.Set(null);
            })
            .Void("queryInventory", [JavaType.StringArray], call =>
            {
                var ids = (call.GetArray(0) ?? throw new JavaException(JavaException.NullPointer, "queryInventory: productIds is null"))
                    .Items.OfType<string>().ToList();
                Post(Delays.Network, () => QueryInventory(ids));
            })
            .Void("queryPurchases", [], _ => Post(Delays.Network, QueryPurchases))
            .Void("purchase", [s], call => StartPurchase(call.RequireString(0, "productId"), null))
            .Void("purchase", [s, s, s], call => StartPurchase(
                call.RequireString(0, "newProductId"),
                new Replacement(call.RequireString(1, "replacedProductId"), RequireToken(call, 2))))
            .Void("consume", [s, s], call =>
            {
                var productId = call.RequireString(0, "productId");
                var token = RequireToken(call, 1);
                Post(Delays.Network, () => Consume(productId, token));
            })
            .Void("acknowledge", [s, s], call =>
            {
                var productId = call.RequireString(0, "productId");
                var token = RequireToken(call, 1);
                Post(Delays.Network, () => Acknowledge(productId, token));
            })
            .Method("getInventory", JavaType.Reference(JavaNames.List), [], call =>
            {
                lock (gate)
                    return JavaUtilClasses.NewList(call.Vm, inventory);
            })
            .Method("getPurchases", JavaType.Reference(JavaNames.List), [], call =>
            {
                lock (gate)
                    return JavaUtilClasses.NewList(call.Vm, queriedPurchases);
            })
            .Build();
        return [productClass, purchaseClass, failedPurchaseClass, cls];
    }

    // The billing library refuses to build a request without a token.
    private static string RequireToken(JvmCall call, int index) =>
        call.GetString(index) ?? throw new JavaException(JavaException.IllegalArgument, "Purchase token must be set");

    private static JvmClass DefineProductClass() => new JvmClassBuilder(ProductClassName)
        .Field("productId", JavaType.String)
        .Field("title", JavaType.String)
        .Field("description", JavaType.String)
        .Field("price", JavaType.String)
        .Field("priceAmount", JavaType.Double)
        .Field("currencyCode", JavaType.String)
        .Field("originalJson", JavaType.String)
        .Field("type", JavaType.String)
        .Build();

    private static JvmClass DefinePurchaseClass() => new JvmClassBuilder(PurchaseClassName)
        .Field("state", JavaType.Int)
        .Field("productId", JavaType.String)
        .Field("purchaseToken", JavaType.String)
        .Field("orderId", JavaType.String)
        .Field("purchaseTime", JavaType.Long)
        .Field("restored", JavaType.Boolean)
        .Field("originalJson", JavaType.String)
        .Field("signature", JavaType.String)
        .Build();

    private static JvmClass DefineFailedPurchaseClass() => new JvmClassBuilder(FailedPurchaseClassName)
        .Field("state", JavaType.Int)
        .Field("productId", JavaType.String)
        .Field("billingResponseCode", JavaType.Int)
        .Field("billingResponse", JavaType.String)
        .Field("debugMessage", JavaType.String)
        .Build();

    private JvmObject ProductObject(CatalogueProduct product, LocalPrice price) => new JvmObject(productClass)
        .With("productId", product.ProductId)
        .With("title", product.Title)
        .With("description", product.Description)
        .With("price", price.Text)
        .With("priceAmount", (double)price.Amount)
        .With("currencyCode", price.CurrencyCode)
        .With("originalJson", PurchaseJson.Product(product, price))
        .With("type", product.Type == StoreProductType.Subscription ? ProductTypeSubscription : ProductTypeInApp);

    // Under the lock: a signed snapshot of the record as it stands.
    private JvmObject PurchaseObject(StoreRecord record, bool restored)
    {
        var autoRenewing = catalogue.Find(record.ProductId)?.Type == StoreProductType.Subscription;
        var json = PurchaseJson.Purchase(record, application.PackageName, autoRenewing);
        var signature = Signer().Sign(json);
        if (tamperNextReceipt)
        {
            json = PurchaseJson.Tampered(json);
            tamperNextReceipt = false;
        }
        var purchase = new JvmObject(purchaseClass)
            .With("state", record.Pending ? PendingState : PurchasedState)
            .With("productId", record.ProductId)
            .With("purchaseToken", record.Token)
            .With("orderId", record.OrderId)
            .With("purchaseTime", record.PurchaseTimeMilliseconds)
            .With("restored", restored)
            .With("originalJson", json)
            .With("signature", signature);
        foreach (var (field, value) in forgedFields)
            purchase.With(field, value);
        forgedFields.Clear();
        return purchase;
    }

    private JvmObject FailedPurchaseObject(string productId, BillingResponseCode code, string debugMessage) => new JvmObject(failedPurchaseClass)
        .With("state", FailedState)
        .With("productId", productId)
        .With("billingResponseCode", (int)code)
        .With("billingResponse", BillingResponseNames.Of(code))
        .With("debugMessage", debugMessage);

    private void Notify(string callback, params object?[] args) => listener.Notify(callback, args);
}
