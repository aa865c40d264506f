namespace Tavrin.InAppPurchases.Android;

/// <summary>
/// The purchase tokens of consume or acknowledge calls the plugin has not answered yet, oldest first, so that a
/// restore arriving meanwhile does not ask twice. A failure answer names only the store product, so it ends the
/// oldest call of that product. Main thread only.
/// </summary>
internal sealed class OperationsInFlight
{
    private readonly List<(string StoreProductId, string Token)> calls = [];

    public int Count => calls.Count;

    /// <summary>Whether a call for the token is waiting.</summary>
    public bool Contains(string token) => calls.Exists(c => c.Token == token);

    /// <summary>Records a call; false when one for the token is already waiting.</summary>
    public bool TryBegin(string storeProductId, string token)
    {
        if (calls.Exists(c => c.Token == token))
            return false;
        calls.Add((storeProductId, token));
        return true;
    }

    /// <summary>Ends the call of the token, or, without one, the oldest call of the store product.</summary>
    public void End(string? storeProductId, string? token)
    {
        var index = string.IsNullOrEmpty(token)
            ? calls.FindIndex(c => c.StoreProductId == storeProductId)
            : calls.FindIndex(c => c.Token == token);
        if (index >= 0)
            calls.RemoveAt(index);
    }

    public void Clear() => calls.Clear();
}
