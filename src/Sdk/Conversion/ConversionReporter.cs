using System.Globalization;
using Tavrin;
using Tavrin.Firebase;

namespace Velmora.Ostrel;

/// <summary>
/// Condenses the player's first-day value (ad revenue, a purchase, a subscription) into one small conversion
/// value. On this platform the reporter is never enabled and its platform hooks are empty, so every operation
/// returns at once; it exists so that the trackers' calls have a receiver.
/// </summary>
public class ConversionReporter
{
    public const string HavePurchaseKey = "Ostrel_HAVE_PURCHASE";
    public const string HaveSubscriptionKey = "Ostrel_HAVE_SUBSCRIPTION";

    protected bool enabled;
    protected DateTime? firstStartDate;

    public ConversionReporter() => Instance = this;

    /// <summary>The reporter made last.</summary>
    public static ConversionReporter? Instance { get; private set; }

    /// <summary>Raised with each new conversion value; nothing subscribes in this system.</summary>
    public static event Action<int>? ConversionValueUpdate;

    public virtual void UpdateConversionValue(float lifetimeRevenue)
    {
        if (!GateOpen() || FacadePreferences.HasKey(HavePurchaseKey) || FacadePreferences.HasKey(HaveSubscriptionKey))
            return;
        Report(ValueOf(lifetimeRevenue));
    }

    public virtual void IapPurchased(string purchaseId)
    {
        if (!GateOpen() || FacadePreferences.HasKey(HaveSubscriptionKey))
            return;
        FacadePreferences.SetInt(HavePurchaseKey, 1);
        Report(62);
    }

    public virtual void SubscriptionPurchased(string subscriptionId)
    {
        if (!GateOpen() || FacadePreferences.HasKey(HavePurchaseKey))
            return;
        FacadePreferences.SetInt(HaveSubscriptionKey, 1);
        Report(63);
    }

    /// <summary>The conversion value of a lifetime ad revenue in US dollars, 0 to 61.</summary>
    public static int ValueOf(float r)
    {
        if (r < 0f)
            return 0;
        if (r <= 0.1f)
            return (int)MathF.Round(r * 100f, MidpointRounding.ToEven);
        if (r <= 0.9f)
            return (int)MathF.Round((r - 0.12f) * 50f, MidpointRounding.ToEven) + 11;
        if (r < 1.95f)
            return (int)MathF.Round((r - 1f) * 10f, MidpointRounding.ToEven) + 51;
        return 61;
    }

    /// <summary>Registers the app for ad-network attribution; empty on this platform.</summary>
    protected virtual void RegisterAppForAttribution()
    {
    }

    /// <summary>Passes a conversion value to the platform; empty on this platform.</summary>
    protected virtual void UpdatePlatformConversionValue(int value)
    {
    }

    private bool GateOpen() => enabled && firstStartDate is { } date && date.Date == DateTime.UtcNow.Date;

    private void Report(int value)
    {
        ConversionValueUpdate?.Invoke(value);
        Core.GetService<IFirebaseService>()?.SetUserPropertyString("skad_conversion_value", value.ToString(CultureInfo.InvariantCulture));
        UpdatePlatformConversionValue(value);
    }

    internal static void ResetInstance()
    {
        Instance = null;
        ConversionValueUpdate = null;
    }
}
