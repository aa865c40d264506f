using System.Globalization;

namespace Tavrin.InAppPurchases;

/// <summary>
/// What the store knows of a subscription's term. Only subscriptions read back from local storage carry it; the
/// stored text is "ed:" and the expiry's tick count.
/// </summary>
public sealed class SubscriptionInfo : ISubscriptionInfo
{
    public const string KeyExpiryDate = "ed";

    public SubscriptionInfo()
    {
    }

    /// <summary>Reads a stored subscription text; an absent or unreadable expiry, or one outside the calendar, is the minimum date (ended).</summary>
    public SubscriptionInfo(string? storedText, DateTime utcNow)
    {
        Live = false;
        var fields = StoredFields.Parse(storedText, ';');
        var ticks = fields.TryGetValue(KeyExpiryDate, out var text) &&
                    long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed)
            ? parsed
            : 0;
        ExpiryDate = new DateTime(ticks >= 0 && ticks <= DateTime.MaxValue.Ticks ? ticks : 0, DateTimeKind.Utc);
        State = ExpiryDate > utcNow ? SubscriptionState.Active : SubscriptionState.Inactive;
    }

    /// <summary>Live information with this expiry: active while it lies after <paramref name="utcNow"/>.</summary>
    public SubscriptionInfo(DateTime expiryDate, DateTime utcNow)
    {
        Live = true;
        ExpiryDate = expiryDate.ToUniversalTime();
        State = ExpiryDate > utcNow ? SubscriptionState.Active : SubscriptionState.Inactive;
    }

    public bool Live { get; set; }

    public bool Active => State is SubscriptionState.Active or SubscriptionState.FreeTrial;

    public DateTime ExpiryDate { get; set; }

    public SubscriptionState State { get; set; }

    /// <summary>The store server's time of the information; unset in this store.</summary>
    public DateTime ServerDate { get; set; }

    /// <summary>
    /// Takes over the given information: its set dates and its state; information of another kind, or none,
    /// leaves this one inactive.
    /// </summary>
    public void Update(ISubscriptionInfo? info, bool online)
    {
        if (info is not SubscriptionInfo other)
        {
            State = SubscriptionState.Inactive;
            return;
        }
        if (other.ExpiryDate != DateTime.MinValue)
            ExpiryDate = other.ExpiryDate.ToUniversalTime();
        if (other.ServerDate != DateTime.MinValue)
            ServerDate = other.ServerDate.ToUniversalTime();
        State = other.State;
    }

    /// <summary>The stored text: "ed:" and the expiry date's own tick count.</summary>
    public string GetDataString() => KeyExpiryDate + ":" + ExpiryDate.Ticks.ToString(CultureInfo.InvariantCulture);
}
