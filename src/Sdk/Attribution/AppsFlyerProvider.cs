using System.Collections;
using System.Text.Json;
using Kestle;
using Tavrin;
using Tavrin.Firebase;
using Tavrin.FilteredLogger;
using Tavrin.InAppPurchases;

namespace Velmora.Ostrel;

/// <summary>
/// Connects the game to the attribution SDK: starts it under the player's analytics consent, learns from the
/// conversion data whether the install came from a campaign ("ad_network", "campaign", "OstrelSDK_ad_source"),
/// tells the facade when that data arrived, failed or timed out, attaches the module versions, lets the purchase
/// connector observe purchases and reports succeeded purchases to the conversion reporter.
/// </summary>
/// <remarks>
/// Nothing reaches the SDK before analytics consent is granted: without it the SDK is not started (the
/// conversion data counts as failed, so nothing waits for it), a later grant starts it, a withdrawal stops it,
/// and the advertising id is collected only while that consent is granted too. SDK callbacks are posted to the
/// main thread before they are handled.
/// </remarks>
public sealed class AppsFlyerProvider : Behaviour
{
    public const float ConversionTimeoutSeconds = 10f;
    public const string AdSourceKey = "OstrelSDK_ad_source";

    public bool hasGdprConsent;
    private bool hasAdvertisingConsent;
    // What the running SDK was last told about collecting the advertising id.
    private bool collectingAdvertisingId;
    private bool coreIapEventsBound;
    private bool initialized;
    private bool sdkStarted;
    private bool sdkStopped;
    private string devKey = "";
    private ConversionListener? listener;
    private IInAppPurchasesService? store;
    private IReadOnlyDictionary<string, object>? conversionData;

    /// <summary>Conversion data arrived, failed or timed out (may be raised more than once).</summary>
    public event Action? ReceivedConversionData;

    public bool HasConversionData { get; private set; }

    public IReadOnlyDictionary<string, object>? ConversionData => conversionData;

    /// <summary>The SDK runs: started and not stopped.</summary>
    public bool IsSdkRunning => sdkStarted && !sdkStopped;

    public void Initialize(string appId, string devKey)
    {
        Debug.Log("START APPS FLYER INITIALIZE ");
        this.devKey = devKey;
        initialized = true;
        if (hasGdprConsent)
            StartSdk();
        else
            NoConsent();
        Core.InitializationSucceeded += OnCoreInitialized;
        Core.WillDeinitialize += UnbindFromStore;
        BindToStore();
        Debug.Log("END APPS FLYER INITIALIZE ");
    }

    public void SetConsent(bool hasConsent) => ChangeConsent(hasConsent, hasAdvertisingConsent);

    public void ChangeConsent(bool hasConsent) => ChangeConsent(hasConsent, hasAdvertisingConsent);

    /// <summary>Follows a consent change: starts, resumes or stops the SDK and switches advertising-id collection.</summary>
    public void ChangeConsent(bool analyticsGranted, bool advertisingGranted)
    {
        hasGdprConsent = analyticsGranted;
        hasAdvertisingConsent = advertisingGranted;
        if (!initialized)
            return;
        if (analyticsGranted)
        {
            if (!sdkStarted)
            {
                StartSdk();
                return;
            }
            // Also an answer that changed while the SDK was stopped, which it has not heard.
            if (advertisingGranted != collectingAdvertisingId)
                SetCollectAdvertisingId(advertisingGranted);
            if (sdkStopped && AttributionSdk.Call("stop", false))
            {
                sdkStopped = false;
                Log.Info("AppsFlyerProvider :: ChangeConsent :: attribution resumed");
            }
        }
        else if (sdkStarted && !sdkStopped && AttributionSdk.Call("stop", true))
        {
            sdkStopped = true;
            Log.Info("AppsFlyerProvider :: ChangeConsent :: attribution stopped");
        }
    }

    public void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string> parameters)
    {
        if (IsSdkRunning)
            AttributionSdk.Call("logEvent", "cross_promotion_open_store", JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["app_id"] = appId,
                ["campaign"] = campaign,
                ["parameters"] = parameters,
            }));
    }

    public void SetUninstallToken(string token)
    {
        if (IsSdkRunning)
            AttributionSdk.Call("logEvent", "uninstall_token", token);
    }

    public void SetupUninstall()
    {
    }

    /// <summary>
    /// The ad-revenue module's report of one paid impression (the mediation provider's call); sent only while the
    /// SDK runs under consent.
    /// </summary>
    public void LogAdRevenue(string monetisationNetwork, string mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string> parameters)
    {
        if (IsSdkRunning)
            AttributionSdk.Call("logAdRevenue", monetisationNetwork, mediationNetwork, revenue, currency, TextsObject(parameters));
    }

    /// <summary>The texts as one compact JSON object, member by member as the serializer writes the dictionary.</summary>
    public static string TextsObject(IReadOnlyDictionary<string, string> texts)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in texts)
            {
                if (value is null)
                    writer.WriteNull(key);
                else
                    writer.WriteString(key, value);
            }
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private void StartSdk()
    {
        if (sdkStarted || !AttributionSdk.Available)
        {
            if (!AttributionSdk.Available)
                NoConsent();
            return;
        }
        listener = new ConversionListener(this);
        if (!AttributionSdk.Call("init", devKey, listener))
        {
            NoConsent();
            return;
        }
        if (Core.GetService<IFirebaseService>()?.AppInstanceId is { Length: > 0 } instanceId)
            AttributionSdk.Call("setCustomerUserId", instanceId);
        SetCollectAdvertisingId(hasAdvertisingConsent);
        SetUpPurchaseConnector();
        sdkStarted = AttributionSdk.Call("start");
        AttributionSdk.Call("startAdRevenue");
        StartRoutine(ConversionTimeout());
        if (Core.IsInitialized)
            SendAdditionalData();
    }

    private void SetCollectAdvertisingId(bool collect)
    {
        if (AttributionSdk.Call("setCollectAdvertisingId", collect))
            collectingAdvertisingId = collect;
    }

    /// <summary>Without consent (or an SDK) nothing waits for conversion data that cannot come.</summary>
    private void NoConsent()
    {
        if (HasConversionData)
            return;
        HasConversionData = true;
        ReceivedConversionData?.Invoke();
    }

    private void SetUpPurchaseConnector()
    {
        if (!AttributionSdk.ClassExists(AttributionSdk.BillingListenerClassName))
        {
            Log.Warning("AppsFlyerPurchaseConnector :: BillingClientStateListener Not Exist, tracking In App Purchases will not be possible.");
            return;
        }
        var sandbox = OstrelSDK.GetParameter("OstrelSDK_Test_Purchase").ToUpperInvariant() == "TRUE";
        if (AttributionSdk.CallConnector("init", new PurchaseValidationListener(this), sandbox))
            AttributionSdk.CallConnector("startObservingTransactions");
    }

    private IEnumerator ConversionTimeout()
    {
        yield return new WaitForSecondsRealtime(ConversionTimeoutSeconds);
        if (conversionData is null)
            onConversionDataFail("timeout");
    }

    private void OnCoreInitialized()
    {
        if (IsSdkRunning)
            SendAdditionalData();
        BindToStore();
    }

    private void SendAdditionalData()
    {
        try
        {
            var data = new Dictionary<string, string>
            {
                ["ostrelsdk"] = OstrelSDKVersion.Version + " " + OstrelSDK.providerTag,
                ["iap"] = OstrelCoreModules.ShortVersion("inapp_purchases") + "," + OstrelCoreModules.ShortVersion("inapp_purchases") + "," + OstrelCoreModules.ShortVersion("inapp_purchases_android_gp"),
                ["cp"] = OstrelCoreModules.ShortVersion("trellisor_cross_promotion") + "," + OstrelCoreModules.ShortVersion("cross_promo_wrenly"),
                ["ads"] = OstrelCoreModules.ShortVersion("advertisements"),
                ["med"] = MediationVersion,
            };
            AttributionSdk.Call("setAdditionalData", JsonSerializer.Serialize(data));
        }
        catch (Exception e)
        {
            Log.Error("AppsFlyerProvider :: SendAdditionalData Problem with ");
            Log.Error("Error while sending AppsFlyer Additional Metadata.\n" + e.Message + "\n" + e.StackTrace);
        }
    }

    /// <summary>The mediation plugin's version text sent with the additional data.</summary>
    public static string MediationVersion { get; set; } = "";

    private void BindToStore()
    {
        if (coreIapEventsBound || Core.GetService<IInAppPurchasesService>() is not { } service)
            return;
        store = service;
        service.PurchaseUpdated += TrackPurchase;
        coreIapEventsBound = true;
    }

    private void UnbindFromStore()
    {
        if (coreIapEventsBound && store is not null)
            store.PurchaseUpdated -= TrackPurchase;
        store = null;
        coreIapEventsBound = false;
    }

    /// <summary>Reports a succeeded purchase (sandboxed ones only with "OstrelSDK_Test_Purchase") to the conversion reporter.</summary>
    public void TrackPurchase(IPurchase purchase)
    {
        if (purchase.State != PurchaseState.Succeeded)
            return;
        if (purchase.Sandboxed && OstrelSDK.GetParameter("OstrelSDK_Test_Purchase").ToUpperInvariant() != "TRUE")
            return;
        if (purchase.Product?.Type == ProductType.Subscription)
            ConversionReporter.Instance?.SubscriptionPurchased("");
        else
            ConversionReporter.Instance?.IapPurchased("");
    }

    internal void onConversionDataSuccess(string json)
    {
        try
        {
            var data = ReadMap(json);
            conversionData = data;
            var status = Text(data, "af_status");
            if (status.Length > 0)
            {
                var source = Text(data, "media_source");
                var network = status == "Non-organic" && source.Length > 0 ? source : "organic";
                Core.GetService<IFirebaseService>()?.SetUserPropertyString("ad_network", network);
                FacadePreferences.SetString(AdSourceKey, network);
            }
            var campaign = Text(data, "campaign");
            if (campaign.Length > 0)
                Core.GetService<IFirebaseService>()?.SetUserPropertyString("campaign", campaign);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Debug.LogWarning("AppsFlyerProvider :: onConversionDataSuccess :: " + e.Message);
        }
        HasConversionData = true;
        ReceivedConversionData?.Invoke();
    }

    internal void onConversionDataFail(string error)
    {
        Core.GetService<IFirebaseService>()?.SetUserPropertyString("ad_network", "unknown");
        HasConversionData = true;
        ReceivedConversionData?.Invoke();
    }

    internal void onAppOpenAttribution(string text) => Log.InfoFormat("AppsFlyerProvider :: onAppOpenAttribution :: {0}", text);

    internal void onAppOpenAttributionFailure(string error) => Log.InfoFormat("AppsFlyerProvider :: onAppOpenAttributionFailure :: {0}", error);

    internal void didReceivePurchaseRevenueValidationInfo(string text) =>
        Log.InfoFormat("AppsFlyer Purchase Connector :: didReceivePurchaseRevenueValidationInfo :: {0}", text);

    internal void didReceivePurchaseRevenueError(string error) =>
        Log.InfoFormat("AppsFlyer Purchase Connector :: didReceivePurchaseRevenueError :: {0}", error);

    private static string Text(IReadOnlyDictionary<string, object> data, string key) =>
        data.TryGetValue(key, out var value) && value is not null ? value.ToString() ?? "" : "";

    private static Dictionary<string, object> ReadMap(string json)
    {
        using var document = JsonDocument.Parse(json);
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var member in document.RootElement.EnumerateObject())
        {
            map[member.Name] = member.Value.ValueKind switch
            {
                JsonValueKind.String => member.Value.GetString()!,
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Null => "",
                _ => member.Value.GetRawText(),
            };
        }
        return map;
    }

    protected override void OnDestroy()
    {
        listener?.Detach();
        Core.InitializationSucceeded -= OnCoreInitialized;
        Core.WillDeinitialize -= UnbindFromStore;
        UnbindFromStore();
        ReceivedConversionData = null;
    }
}
