using System.Text;
using System.Text.Json;

namespace Device.Plugins.Billing;

/// <summary>The store's JSON texts: a purchase's original JSON (what is signed) and a product's details.</summary>
internal static class PurchaseJson
{
    private const int PurchasedState = 0;
    private const int PendingState = 4;

    public static string Purchase(StoreRecord record, string packageName, bool autoRenewing) => Write(writer =>
    {
        if (record.OrderId.Length > 0)
            writer.WriteString("orderId", record.OrderId);
        writer.WriteString("packageName", packageName);
        writer.WriteString("productId", record.ProductId);
        writer.WriteNumber("purchaseTime", record.PurchaseTimeMilliseconds);
        writer.WriteNumber("purchaseState", record.Pending ? PendingState : PurchasedState);
        writer.WriteString("purchaseToken", record.Token);
        writer.WriteNumber("quantity", 1);
        if (autoRenewing)
            writer.WriteBoolean("autoRenewing", true);
        writer.WriteBoolean("acknowledged", record.Acknowledged);
    });

    public static string Product(CatalogueProduct product, LocalPrice price) => Write(writer =>
    {
        writer.WriteString("productId", product.ProductId);
        writer.WriteString("type", product.Type == StoreProductType.Subscription ? "subs" : "inapp");
        writer.WriteString("title", product.Title);
        writer.WriteString("description", product.Description);
        writer.WriteString("price", price.Text);
        writer.WriteNumber("price_amount_micros", (long)(price.Amount * 1_000_000m));
        writer.WriteString("price_currency_code", price.CurrencyCode);
    });

    /// <summary>A copy of the JSON whose quantity was changed after signing, as a forged receipt would be.</summary>
    public static string Tampered(string originalJson) => originalJson.Replace("\"quantity\":1", "\"quantity\":2", StringComparison.Ordinal);

    private static string Write(Action<Utf8JsonWriter> members)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
