using System.Text.Json;

namespace Tavrin.InAppPurchases.Android.GooglePlayStore;

/// <summary>
/// The fields the store acts on, as a purchase's signed JSON gives them: the store product id, the purchase token
/// and the state ("purchaseState" 4 is pending, 0 or none purchased, any other value neither).
/// </summary>
internal sealed record SignedReceipt(string StoreProductId, string Token, PurchaseState State)
{
    private const int PurchasedState = 0;
    private const int PendingState = 4;

    /// <summary>The receipt's fields; null when the text is not one JSON object with a text product id and token, each once.</summary>
    public static SignedReceipt? Read(string? originalJson)
    {
        if (string.IsNullOrEmpty(originalJson))
            return null;
        try
        {
            using var document = JsonDocument.Parse(originalJson);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            string? productId = null, token = null;
            var state = PurchaseState.Succeeded;
            var seen = 0;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var bit = property.Name switch { "productId" => 1, "purchaseToken" => 2, "purchaseState" => 4, _ => 0 };
                if (bit == 0)
                    continue;
                if ((seen & bit) != 0)
                    return null;
                seen |= bit;
                if (bit == 4)
                    state = StateOf(property.Value);
                else if (property.Value.ValueKind != JsonValueKind.String)
                    return null;
                else if (bit == 1)
                    productId = property.Value.GetString();
                else
                    token = property.Value.GetString();
            }
            return productId is null || token is null ? null : new SignedReceipt(productId, token, state);
        }
        catch (Exception failure) when (failure is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    private static PurchaseState StateOf(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            ? number switch { PurchasedState => PurchaseState.Succeeded, PendingState => PurchaseState.Pending, _ => PurchaseState.Unspecified }
            : PurchaseState.Unspecified;
}
