using Brannoc;
using Kestle;

/// <summary>
/// Grants each consumable purchase once, by its purchase token. The store reports a consumable before it consumes
/// it, and reports it again at the next start when the program died before the consumption, so the grant and the
/// token go into the saved record together and reach the disk before the store goes on to consume. The token is
/// forgotten once the store confirms the consumption, after which the purchase is never reported again. Main thread.
/// </summary>
public static class ConsumableGrants
{
    /// <summary>
    /// Runs <paramref name="grant"/> on the record unless the token was granted already, records the token and
    /// saves at once; false (nothing done) for an empty token or one granted before.
    /// </summary>
    public static bool TryGrant(PlayerData record, string purchaseToken, Action<PlayerData> grant)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(grant);
        if (string.IsNullOrEmpty(purchaseToken) || record.GrantedPurchaseTokens.Contains(purchaseToken))
            return false;
        grant(record);
        record.GrantedPurchaseTokens.Add(purchaseToken);
        Bootstrap.SaveGame();
        Bootstrap.FlushSave();
        Preferences.SaveIfOpen();
        return true;
    }

    /// <summary>The store consumed the purchase: its token is no longer needed (saved with the next save).</summary>
    public static void OnConsumed(PlayerData record, string purchaseToken)
    {
        ArgumentNullException.ThrowIfNull(record);
        record.GrantedPurchaseTokens.Remove(purchaseToken);
    }
}
