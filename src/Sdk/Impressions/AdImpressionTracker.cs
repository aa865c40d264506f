using System.Globalization;
using System.Text.Json.Nodes;
using Kestle;
using Tavrin;
using Tavrin.Firebase;

namespace Velmora.Ostrel;

/// <summary>
/// Receives every paid ad impression: keeps the lifetime ad revenue ("Ostrel_LIFETIME_REVENUE"), turns revenue
/// milestones into analytics and social events, feeds the conversion reporter, and uploads each impression record
/// to the collector, one per request, from the pending list "MP_IMP_LIST" that survives restarts. Main thread; the
/// HTTP exchange itself runs on the thread pool.
/// </summary>
public sealed partial class AdImpressionTracker : Behaviour
{
    public const string ServerVersion = "v1";
    public const string MoPubServerApi = "send-data/";
    public const string IronSourceServerApi = "send-data/ironsource/";
    public const string LifetimeRevenueKey = "Ostrel_LIFETIME_REVENUE";
    public const string ImpressionListKey = "MP_IMP_LIST";
    public const string CollectorAddressKey = "ImpressionCollectorUrl";
    public const int MaxFbEventFloor = 6;

    /// <summary>The most records kept waiting; a further one drops the oldest.</summary>
    public const int MaxPendingRecords = 1000;

    private static readonly double[] RevenueFloors = [0.1, 0.2, 0.3, 0.4, 0.5, 1, 2];
    private static readonly double[] FbImpressionFloors = [0, 0.1, 0.2, 0.3, 0.4, 0.5, 0.6, 0.7, 0.8, 0.9, 1];

    private readonly PendingImpressions impressionList = new();
    private int actualFloor;
    private int actualFbFloor;

    /// <summary>
    /// The collector's base address, set by the program that serves it (from the property list's
    /// <see cref="CollectorAddressKey"/>); while null, records wait.
    /// </summary>
    public static Uri? CollectorAddress { get; set; }

    public double LifetimeRevenue { get; private set; }

    public int ActualFbFloor => actualFbFloor;

    /// <summary>The pending records, oldest first (copies).</summary>
    public IReadOnlyList<string> PendingRecords => [.. Enumerable.Range(0, impressionList.Count).Select(impressionList.TextOf)];

    public void Initialize()
    {
        LifetimeRevenue = 0;
        if (FacadePreferences.HasKey(LifetimeRevenueKey)
            && double.TryParse(FacadePreferences.GetString(LifetimeRevenueKey), NumberStyles.Any, CultureInfo.InvariantCulture, out var stored)
            && double.IsFinite(stored))
            LifetimeRevenue = stored;
        actualFbFloor = 0;
        for (var i = 0; i < FbImpressionFloors.Length && LifetimeRevenue >= FbImpressionFloors[i]; i++)
            actualFbFloor = i;
        LoadImpressions();
        StartSending();
    }

    /// <summary>Counts one paid impression and queues its record for upload.</summary>
    public void TrackImpression(IReadOnlyDictionary<string, object?>? impressionData, string adMediation, double? revenue)
    {
        if (impressionData is null)
            return;
        TrackRevenue(revenue);
        TrackFbMilestones();
        var record = ImpressionRecord.From(impressionData);
        record["ad_mediation"] = adMediation;
        record["app_id"] = OstrelSDK.GetAppId();
        record["appsflyer_id"] = AttributionSdk.AttributionId();
        record["server_version"] = ServerVersion;
        record["event_timestamp"] = Seconds();
        impressionList.Add(record);
        if (impressionList.Count > MaxPendingRecords)
        {
            impressionList.RemoveOldest(impressionList.Count - MaxPendingRecords);
            Debug.LogWarning("AdImpressionTracker :: TrackImpression :: more than " + MaxPendingRecords + " records waiting; the oldest was dropped");
        }
        StoreImpressions(forceWrite: true);
        StartSending();
    }

    private void TrackRevenue(double? revenue)
    {
        // A revenue that is not a number would spoil the lifetime total for good.
        if (revenue is { } value && double.IsFinite(value))
            LifetimeRevenue += value;
        ConversionReporter.Instance?.UpdateConversionValue((float)LifetimeRevenue);
        var analytics = Core.GetService<IFirebaseService>();
        for (var i = actualFloor; i < RevenueFloors.Length && LifetimeRevenue > RevenueFloors[i]; i++)
        {
            actualFloor = i + 1;
            analytics?.LogEventOnce("ad_revenue_over_" + RevenueFloors[i].ToString(CultureInfo.InvariantCulture).Replace('.', '_'));
        }
        FacadePreferences.SetString(LifetimeRevenueKey, LifetimeRevenue.ToString(CultureInfo.InvariantCulture));
    }

    private void TrackFbMilestones()
    {
        if (Core.GetService<IFirebaseRemoteConfigService>() is not { IsRemoteConfigLoaded: true } remote)
            return;
        for (var i = actualFbFloor + 1; i < FbImpressionFloors.Length && LifetimeRevenue >= FbImpressionFloors[i]; i++)
        {
            actualFbFloor = i;
            if (actualFbFloor < MaxFbEventFloor)
                SocialSdk.LogEvent("ad_revenue_0_" + actualFbFloor.ToString(CultureInfo.InvariantCulture) + "0_usd");
            if (remote.RemoteConfig.TryGetValue("FB_TRACKING_IMPRESSION", out var tracking)
                && string.Equals(tracking, "TRUE", StringComparison.OrdinalIgnoreCase) && SocialSdk.IsInitialized())
                SocialSdk.LogPurchase(0.1, "USD");
        }
    }

    private static string Seconds() => DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);

    private void LoadImpressions()
    {
        impressionList.Clear();
        if (!FacadePreferences.HasKey(ImpressionListKey))
            return;
        try
        {
            if (JsonNode.Parse(FacadePreferences.GetString(ImpressionListKey)) is JsonArray array)
            {
                foreach (var item in array)
                {
                    if (item is JsonObject record && ReadableCopy(record) is { } copy)
                        impressionList.Add(copy);
                }
            }
        }
        catch (System.Text.Json.JsonException e)
        {
            Debug.LogError("AdImpressionTracker :: DeserializeImpressions :: Can't Deserialize impression list :: " + e.Message);
            impressionList.Clear();
        }
    }

    // A record naming a member twice is refused only when its members are first looked up, which would be the
    // upload's, every time: it is dropped here, the others kept.
    private static JsonObject? ReadableCopy(JsonObject record)
    {
        var copy = (JsonObject)record.DeepClone();
        try
        {
            _ = copy.ContainsKey("ad_mediation");
            return copy;
        }
        catch (ArgumentException e)
        {
            Debug.LogError("AdImpressionTracker :: DeserializeImpressions :: Can't Deserialize impression :: " + e.Message);
            return null;
        }
    }

    private void StoreImpressions(bool forceWrite)
    {
        if (impressionList.Count == 0)
            FacadePreferences.DeleteKey(ImpressionListKey);
        else
            FacadePreferences.SetString(ImpressionListKey, impressionList.ToJsonArray());
        if (forceWrite && Preferences.IsOpen)
            Preferences.Save();
    }
}
