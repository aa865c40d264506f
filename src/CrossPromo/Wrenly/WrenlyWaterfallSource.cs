/*
 * Runs the path from start-up to the server's answer. Initialize loads the configuration and app
 * id, then the consent status decides whether to wait, to fetch the identifier or to go on without
 * it. Both sending paths set idfa and end in QueryServiceForAds, which builds the payload and
 * starts QueryForAdUnitsQueue; a successful body goes on to ProcessQueueResponse. configNode
 * doubles as the running mark: while it is null no new request starts and no answer is accepted.
 * Failures while fetching the identifier or talking to the server are logged, not thrown to the
 * caller.
 */
using System.Net;
using Tavrin.ApplicationMetadata;
using Tavrin.Configuration;
using Tavrin.FilteredLogger;
using Tavrin.Privacy;
using Tavrin.Serialization.Json;

namespace Tavrin.CrossPromo.Wrenly;

/// <summary>
/// Asks the publisher's ad server once per start for a queue of promoted apps per unit and hands each queue to the
/// unit's controller. It asks only once the advertising-identifier consent is answered: denied sends the all-zero
/// identifier at once, granted fetches the identifier first, unknown waits for the answer.
/// </summary>
/// <remarks>The exchange's awaits resume on the thread that started it (the main thread in the program).</remarks>
public sealed partial class WrenlyWaterfallSource : IWaterfallsSource
{
    public const string DefaultIdfa = "00000000-0000-0000-0000-000000000000";
    public const string QueuePath = "api/queue";
    /// <summary>
    /// Counts the first try too: three posts with two waits between them, so at most 6 seconds of
    /// waiting.
    /// </summary>
    public const int Attempts = 3;
    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(3);

    private readonly HttpClient client;
    /// <summary>
    /// Kept apart from the field below so that each Initialize chooses again between the given
    /// services and the container's.
    /// </summary>
    private readonly WrenlyDependencies? givenDependencies;
    private WrenlyDependencies dependencies = new();
    /// <summary>
    /// Null before Initialize and after Deinitialize.
    /// </summary>
    private WrenlyConfigNode? configNode;
    /// <summary>
    /// Each consent path assigns this before it queries, so a value from an earlier start is not
    /// sent by mistake.
    /// </summary>
    private string idfa = DefaultIdfa;
    private string? idfv;
    private string appId = "";
    /// <summary>
    /// Set only while waiting for a consent answer; it is the service whose event holds our
    /// handler.
    /// </summary>
    private IConsentService? subscribedConsent;

    public WrenlyWaterfallSource()
        : this(new HttpClient(), null)
    {
    }

    /// <param name="dependencies">The services to use; null takes the container's at <see cref="Initialize"/>.</param>
    public WrenlyWaterfallSource(HttpClient client, WrenlyDependencies? dependencies)
    {
        this.client = client;
        givenDependencies = dependencies;
    }

    public Func<AdUnit, IAdUnitController?>? GetAdController { get; set; }

    /// <summary>The last exchange with the server started by this source; null before the first.</summary>
    public Task? Exchange { get; private set; }

    public void Initialize(Func<AdUnit, IAdUnitController?> getAdController)
    {
        GetAdController = getAdController;
        dependencies = givenDependencies ?? WrenlyDependencies.FromCore();
        configNode = (Core.Config ?? ConfigTools.LoadConfig()).GetDeserializedPropertyTree<WrenlyConfigNode>(WrenlyConfigNode.ConfigKey);
        appId = dependencies.Metadata?.StoreApplicationIdentifier ?? "";
        idfv = null;
        Log.Info("Initializing WRENLY waterfall source");
        // Everything the request reads must be set by now, because a Granted or Denied status can
        // start the request before this call returns.
        if (dependencies.Consent is { } consent)
        {
            HandleConsentStatus(consent, consent.GetConsentStatus(ConsentType.AdvertisingIdentifier));
        }
        else
        {
            Log.Warning("[wrenly] Consent Service implementation is not available in project. App might be liable for using IDFA w/o consent.");
            // The task can be dropped because the method catches and logs its own exceptions.
            _ = GetIdfaAndRequestAds();
        }
    }

    /// <summary>Forgets the controllers and the configuration; a request in flight goes on and fails when it answers.</summary>
    public void Deinitialize()
    {
        // Detaching first keeps a late consent answer from starting a request. An identifier fetch
        // still pending ends quietly, since QueryServiceForAds finds no configuration.
        Unsubscribe();
        GetAdController = null;
        configNode = null;
    }

    public Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType) =>
        Task.FromResult<IAdSignature>(new SignResponse());

    /// <summary>
    /// Called by Initialize with the current status and by the event handler with a changed one, so
    /// both follow the same rules.
    /// </summary>
    private void HandleConsentStatus(IConsentService consent, ConsentStatus status)
    {
        switch (status)
        {
            case ConsentStatus.Unknown:
                // Drops any earlier subscription so that at most one handler is attached. A second
                // Initialize while still waiting would otherwise add another, and Unsubscribe
                // removes just one.
                Unsubscribe();
                subscribedConsent = consent;
                consent.ConsentStatusChanged += OnConsentStatusChanged;
                break;
            case ConsentStatus.Granted:
                _ = GetIdfaAndRequestAds();
                break;
            case ConsentStatus.Denied:
                // Overwrites an identifier that an earlier, granted start may have left in the
                // field.
                idfa = DefaultIdfa;
                StartRequest();
                break;
            default:
                // This exception is not caught here: it reaches the caller of Initialize or the
                // code raising the consent event.
                throw new ArgumentOutOfRangeException(nameof(status), status, null);
        }
    }

    private void OnConsentStatusChanged(ConsentType type, ConsentStatus status)
    {
        // Answers about other consent types leave the subscription in place. The null check covers
        // a notification that arrives after Unsubscribe.
        if (type != ConsentType.AdvertisingIdentifier || subscribedConsent is not { } consent)
            return;
        // Detaches before acting so that one answer starts one request. If the new status is
        // Unknown, HandleConsentStatus subscribes again.
        Unsubscribe();
        HandleConsentStatus(consent, status);
    }

    private void Unsubscribe()
    {
        if (subscribedConsent is { } consent)
            consent.ConsentStatusChanged -= OnConsentStatusChanged;
        subscribedConsent = null;
    }

    /// <summary>
    /// Uses the real identifier only when the platform supports it and reports no error; the other
    /// outcomes send the default one. If the fetch itself throws, the catch logs it and no request
    /// is sent.
    /// </summary>
    private async Task GetIdfaAndRequestAds()
    {
        try
        {
            if (dependencies.AdvertisingId is not { } advertising)
            {
                Log.Warning("[wrenly] Advertisements service is not available in the project, and the advertising identifier can't be fetched");
                idfa = DefaultIdfa;
            }
            else
            {
                var info = await advertising.GetAdvertisingIdInfoAsync();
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
            QueryServiceForAds();
        }
        catch (Exception failure)
        {
            Log.Error("[wrenly] Error fetching Advertising Identifier. " + failure.Message);
        }
    }

    /// <summary>
    /// Catches what goes wrong while the request is being prepared; failures of the exchange are
    /// caught in QueryForAdUnitsQueue.
    /// </summary>
    private void StartRequest()
    {
        try
        {
            QueryServiceForAds();
        }
        catch (Exception failure)
        {
            Log.Error("[wrenly] Error fetching Advertising Identifier. " + failure.Message);
        }
    }

    private void QueryServiceForAds()
    {
        // Checked here because the source may have been stopped while the identifier was being
        // fetched.
        if (configNode is not { } node)
            return;
        if (string.IsNullOrEmpty(appId))
        {
            Log.Warning("[wrenly] App Id is not set in Wrenly Config Node. Won't query service for ads.");
            return;
        }
        // These names go into the request and differ from the configuration's: the embedded square
        // is asked for as "video". With banners and rewarded switched on, the list is "banner",
        // "rewarded".
        var units = new List<string>();
        if (node.queryForBanners)
            units.Add("banner");
        if (node.queryForEmbeddedSquare)
            units.Add("video");
        if (node.queryForInterstitials)
            units.Add("interstitial");
        if (node.queryForRewarded)
            units.Add("rewarded");
        if (units.Count == 0)
        {
            Log.Warning("[wrenly] There's no ad unit for which 'Use' is marked as 'true' in the Wrenly Config Node. Won't query service for ads.");
            return;
        }
        // Copies the fields as they are now, so the attempts of one exchange share the same values
        // even if the source is started again meanwhile.
        var payload = new QueuePayload
        {
            idfa = idfa,
            idfv = idfv,
            appId = appId,
            regionCode = SystemLocaleProvider.RegionInfo.TwoLetterISORegionName,
            deviceLanguage = SystemLocaleProvider.CultureInfo.TwoLetterISOLanguageName,
            adUnits = units,
        };
        // Not awaited here; the task is kept so that others can wait for it. It completes without
        // faulting when the server fails, so its completion does not mean that queues arrived.
        Exchange = QueryForAdUnitsQueue(node.Endpoint(QueuePath), payload);
    }

    private async Task QueryForAdUnitsQueue(Uri address, QueuePayload payload)
    {
        try
        {
            using var body = new JsonHttpContent(payload);
            // Only a status other than success or 400 leads to another attempt. With 503, 503, 200
            // there are two waits and the third answer is processed; an exception, such as a lost
            // connection, ends the exchange at once.
            for (var attempt = 1; attempt <= Attempts; attempt++)
            {
                Log.InfoFormat("Querying {0} on attempt {1} of {2}", address, attempt, Attempts);
                using var response = await client.PostAsync(address, body);
                // The same payload would go out again, so a request the server calls malformed is
                // not repeated.
                if (response.StatusCode == HttpStatusCode.BadRequest)
                {
                    var answer = await response.Content.ReadAsStringAsync();
                    Log.Error("[wrenly] Bad Request. No retry attempts will be made.\nRequest sent:" + MaskedText(payload) + "\nResponse received:" + answer);
                    return;
                }
                if (response.IsSuccessStatusCode)
                {
                    // 204 also counts as a success status but carries no body, so it must be
                    // handled before parsing.
                    if (response.StatusCode == HttpStatusCode.NoContent)
                    {
                        Log.Info("[wrenly] queue request was successful, but no content is available for this app.");
                        return;
                    }
                    // Runs inside the try: an answer that can't be parsed or converted is logged
                    // below and not asked for again.
                    ProcessQueueResponse(await response.Content.ReadAsStringAsync());
                    return;
                }
                Log.WarningFormat("[wrenly] Could not fetch data from server on attempt {0} of {1}. Http return code: {2}. Waiting {3} seconds to retry.",
                    attempt, Attempts, response.StatusCode, RetryDelay.TotalSeconds);
                // Leaves before the delay, so there is no pointless wait after the last attempt.
                if (attempt == Attempts)
                {
                    Log.ErrorFormat("[wrenly] Could not fetch queue data after {0} failed attempts.", Attempts);
                    return;
                }
                await dependencies.Delay(RetryDelay);
            }
        }
        catch (Exception failure)
        {
            Log.ErrorFormat("[wrenly] Exception during communication with server.\n{0}", failure);
        }
    }

    /// <summary>The request body as logged: the advertising identifier masked, for it identifies the user.</summary>
    internal static string MaskedText(QueuePayload payload)
    {
        // Builds a copy, so the payload being sent keeps its real identifiers. A null idfv stays
        // null, which keeps "absent" distinct from "masked" in the log. Separators survive
        // masking: "AB-12" becomes "**-**".
        var masked = new QueuePayload
        {
            idfa = MaskIdentifier(payload.idfa),
            idfv = payload.idfv is null ? null : MaskIdentifier(payload.idfv),
            appId = payload.appId,
            regionCode = payload.regionCode,
            deviceLanguage = payload.deviceLanguage,
            adUnits = payload.adUnits,
        };
        return Json.SerializeToString(masked);
    }

    /// <summary>Every letter and digit of an identifier starred; the all-zero identifier names nobody and stays.</summary>
    internal static string MaskIdentifier(string identifier) =>
        identifier == DefaultIdfa ? identifier : string.Concat(identifier.Select(c => char.IsLetterOrDigit(c) ? '*' : c));
}
