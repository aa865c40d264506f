/*
 * Reports the display of an ad to the ad server as a JSON POST. Initialize picks the services,
 * reads the app id, starts an identifier fetch where consent allows it and subscribes to consent
 * changes, so that a later grant starts another fetch. The fetch runs in the background and leaves
 * its result in idfa. ExecuteImpression checks consent again, builds the payload from that state
 * and hands it to SendRequest. Call Initialize first; Deinitialize ends the subscription.
 */
using Tavrin.Configuration;
using Tavrin.Diagnostics;
using Tavrin.FilteredLogger;
using Tavrin.Privacy;
using Tavrin.Serialization.Json;

namespace Tavrin.CrossPromo.Wrenly;

/// <summary>
/// The fallback impression target: for ads without an impression-tracking address it posts a "display" event to
/// the ad server. Declines everything while analytics consent is denied; sends the advertising identifier only
/// while its consent is granted at send time, else the all-zero one.
/// </summary>
public sealed class WrenlyImpressionTarget : IImpressionTarget
{
    public const string DefaultIdfa = WrenlyWaterfallSource.DefaultIdfa;
    public const string EventPath = "api/event";

    private readonly HttpClient httpClient;
    private readonly WrenlyDependencies? givenDependencies;
    /// <summary>
    /// Holds no services before Initialize, so ExecuteImpression has no consent service to ask
    /// until then.
    /// </summary>
    private WrenlyDependencies dependencies = new();
    /// <summary>
    /// Volatile because a fetch may finish on another thread than the one that builds a payload.
    /// </summary>
    private volatile string idfa = DefaultIdfa;
    private string? idfv;
    private string appId = "";
    private IConsentService? subscribedConsent;

    public WrenlyImpressionTarget()
        : this(new HttpClient(), null)
    {
    }

    /// <param name="dependencies">The services to use; null takes the container's at <see cref="Initialize"/>.</param>
    public WrenlyImpressionTarget(HttpClient httpClient, WrenlyDependencies? dependencies)
    {
        this.httpClient = httpClient;
        givenDependencies = dependencies;
    }

    /// <summary>
    /// DefaultImpressionTarget has 0 and declines the ads without an impression address, which are
    /// the ones this target takes.
    /// </summary>
    public int Priority { get; } = -10;

    /// <summary>The identifier fetched last (the all-zero one until then).</summary>
    public string Idfa => idfa;

    /// <summary>The last identifier fetch started; null before the first.</summary>
    public Task? Fetch { get; private set; }

    public void Initialize()
    {
        dependencies = givenDependencies ?? WrenlyDependencies.FromCore();
        // The node is discarded, as SendRequest reads it again for each event. A config that
        // throws while loading does so here, outside SendRequest's catch blocks.
        _ = ReadConfig();
        appId = dependencies.Metadata?.StoreApplicationIdentifier ?? "";
        idfv = null;
        if (dependencies.Consent is not { } consent)
        {
            Log.Warning("[wrenly] Consent Service implementation is not available in project. App might be liable for using IDFA w/o consent.");
            // Without a consent service the identifier is fetched at once, and there are no
            // consent changes to subscribe to.
            FetchIdfa();
            return;
        }
        var status = consent.GetConsentStatus(ConsentType.AdvertisingIdentifier);
        switch (status)
        {
            case ConsentStatus.Granted:
                FetchIdfa();
                break;
            // No fetch yet; OnConsentStatusChanged starts one if consent is granted later.
            case ConsentStatus.Unknown or ConsentStatus.Denied:
                break;
            default:
                Exceptions.Throw(new ArgumentOutOfRangeException(nameof(status), status, null));
                break;
        }
        // Remembered so that Deinitialize unsubscribes from the same instance.
        subscribedConsent = consent;
        consent.ConsentStatusChanged += OnConsentStatusChanged;
    }

    public void Deinitialize()
    {
        if (subscribedConsent is { } consent)
            consent.ConsentStatusChanged -= OnConsentStatusChanged;
        // Cleared so that a repeated call does nothing.
        subscribedConsent = null;
    }

    public async Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo adInfo)
    {
        if (!string.IsNullOrEmpty(adInfo.impressionTrackingUrl))
            return false;
        // Goes out as it is when there is no consent service; otherwise the switch below chooses
        // again.
        var sentIdfa = idfa;
        if (dependencies.Consent is { } consent)
        {
            // Only Denied stops the event; Unknown lets it through.
            if (consent.GetConsentStatus(ConsentType.Analytics) == ConsentStatus.Denied)
                return false;
            // Asked again here because idfa keeps a fetched identifier after consent is withdrawn:
            // granted, fetched, then denied sends DefaultIdfa.
            sentIdfa = consent.GetConsentStatus(ConsentType.AdvertisingIdentifier) switch
            {
                ConsentStatus.Unknown or ConsentStatus.Denied => DefaultIdfa,
                ConsentStatus.Granted => idfa,
                var other => throw new ArgumentOutOfRangeException("status", other, null),
            };
        }
        var payload = new EventPayload
        {
            idfa = sentIdfa,
            idfv = idfv,
            appId = appId,
            eventType = "display",
            adUnitType = UnitName(adUnit),
            promotedAppName = adInfo.promotedAppName ?? "",
            promotedAppId = adInfo.promotedAppId ?? "",
            promotedAppType = adInfo.promotedMediaType ?? "",
            clickTrackingUrl = adInfo.clickTrackingUrl ?? "",
            assetUrl = adInfo.creationId ?? "",
        };
        await SendRequest(payload);
        // True means that the event was attempted, not that the server accepted it: SendRequest
        // logs failures and does not pass them on, and there is no second attempt.
        return true;
    }

    /// <summary>The unit's name in the event's "placement_name".</summary>
    public static string UnitName(AdUnit adUnit) => adUnit switch
    {
        AdUnit.EmbeddedSquare => "default",
        AdUnit.Banner => "banner",
        AdUnit.Interstitial => "interstitial",
        AdUnit.Rewarded => "rewarded",
        _ => throw new ArgumentOutOfRangeException(nameof(adUnit), adUnit, null),
    };

    private async Task SendRequest(EventPayload payload)
    {
        try
        {
            // Without a node in the config, the defaults of WrenlyConfigNode supply the server
            // address.
            var node = ReadConfig() ?? new WrenlyConfigNode();
            using var body = new JsonHttpContent(payload);
            using var response = await httpClient.PostAsync(node.Endpoint(EventPath), body);
            if (!response.IsSuccessStatusCode)
            {
                // The answer's body is read just for the log.
                var answer = await response.Content.ReadAsStringAsync();
                Log.ErrorFormat("[wrenly] Impression event failed server-side.\nHttp code:{0}\nMessage:\n{1}\nPayload: {2}", response.StatusCode, answer, MaskedText(payload));
            }
        }
        catch (HttpRequestException failure)
        {
            Log.ErrorFormat("[wrenly] Impression event failed client-side.\nException:{0}\nMessage:\n{1}", failure.GetType().Name, failure.Message);
        }
        catch (Exception failure)
        {
            Log.WarningFormat("[wrenly] Failed to send impression event.\nException:{0}\nMessage:\n{1}", failure.GetType().Name, failure.Message);
        }
    }

    /// <summary>The request's text as logged: the identifiers starred.</summary>
    internal static string MaskedText(EventPayload payload)
    {
        // The payload itself is changed and then restored, so nothing else may be reading it
        // meanwhile; SendRequest calls this after the post has completed. The local idfa and idfv
        // hide the fields of the same names.
        var idfa = payload.idfa;
        var idfv = payload.idfv;
        payload.idfa = WrenlyWaterfallSource.MaskIdentifier(idfa);
        payload.idfv = idfv is null ? null : WrenlyWaterfallSource.MaskIdentifier(idfv);
        try
        {
            return Json.SerializeToString(payload);
        }
        finally
        {
            // Restored even when serializing throws, so the caller gets its payload back
            // unchanged.
            payload.idfa = idfa;
            payload.idfv = idfv;
        }
    }

    /// <summary>
    /// Prefers the config that Core holds and loads one when there is none.
    /// </summary>
    private static WrenlyConfigNode? ReadConfig() =>
        (Core.Config ?? ConfigTools.LoadConfig()).GetDeserializedPropertyTree<WrenlyConfigNode>(WrenlyConfigNode.ConfigKey);

    private void OnConsentStatusChanged(ConsentType type, ConsentStatus status)
    {
        // Analytics consent needs no handling here, as ExecuteImpression asks for it at each send.
        if (type != ConsentType.AdvertisingIdentifier)
            return;
        switch (status)
        {
            case ConsentStatus.Granted:
                FetchIdfa();
                break;
            // The fetched identifier stays in idfa; ExecuteImpression puts DefaultIdfa in its
            // place while consent is missing.
            case ConsentStatus.Unknown or ConsentStatus.Denied:
                break;
            default:
                Exceptions.Throw(new ArgumentOutOfRangeException(nameof(status), status, null));
                break;
        }
    }

    /// <summary>
    /// Callers do not wait for the fetch; FetchIdfaAsync catches and logs its exceptions, and the
    /// stored task lets others await the end.
    /// </summary>
    private void FetchIdfa() => Fetch = FetchIdfaAsync();

    private async Task FetchIdfaAsync()
    {
        try
        {
            if (dependencies.AdvertisingId is not { } advertising)
            {
                idfa = DefaultIdfa;
                return;
            }
            var info = await advertising.GetAdvertisingIdInfoAsync();
            // A platform can support the identifier and still report an error, so both are checked
            // before the id is used.
            if (info.IsSupported && string.IsNullOrEmpty(info.ErrorMessage))
            {
                idfa = info.Id;
            }
            else if (info.IsSupported)
            {
                Log.Error("[wrenly] There was an error fetching advertising identifier " + info.ErrorMessage);
                idfa = DefaultIdfa;
            }
            else
            {
                Log.Info("[wrenly] This platform does not support advertising identifier.");
                idfa = DefaultIdfa;
            }
        }
        catch (Exception failure)
        {
            // An exception leaves idfa at its earlier value, while a reported error resets it to
            // DefaultIdfa.
            Log.Error("[wrenly] Error fetching Advertising Identifier. " + failure.Message);
        }
    }
}
