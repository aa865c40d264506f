using Brannoc;
using Kestle;

/// <summary>
/// The game-side hub between the game systems and the ads facade: ad breaks paced from the remote configuration
/// (a five-second countdown, then the ad-break screen), the game paused while a fullscreen ad shows, the banner at
/// start, review mode and its labels, the remote-configuration fetch retries, the first-launch event and the
/// game's analytics events. Reached through <see cref="i"/>, set when it initializes.
/// </summary>
/// <remarks>Main thread only. It sits in a state that keeps updating while the game is paused.</remarks>
public partial class SdkSystem : GameSystem, IIniting, IUpdating
{
    /// <summary>Seconds after initialization during which security events are not reported.</summary>
    public const float SecurityEventDelay = 4f;

    /// <summary>Game seconds between fetch attempts while the remote configuration is still empty.</summary>
    public const float FetchRetrySeconds = 30f;

    /// <summary>The countdown label shown during an ad break; the ad-break screen's own when not set.</summary>
    public UITimer? uiTimer;

    private readonly List<Transform> videoAdTexts = [];
    private float nextSecurityEvent;
    private float timer = 0.5f;
    private bool firstTimeLaunched;
    private float nextFetchAttempt;
    private RemoteConfigSubscription? remoteSubscription;
    private IHubAds? subscribedAds;
    private static IHubAds ads = new OstrelHubAds();

    /// <summary>The live instance.</summary>
    public static SdkSystem? i { get; private set; }

    /// <summary>The facade's ads as the hub uses them; tests put fakes in (before the hub initializes).</summary>
    public static IHubAds Ads
    {
        get => ads;
        set => ads = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Seconds left before the timed path may start an ad break; counts down by the scaled frame time.</summary>
    public float InterTimer { get; private set; } = 60f;

    /// <summary>Timed ad breaks still to be skipped before the first one is shown.</summary>
    public int InterAmmo { get; private set; }

    /// <summary>Skip the next timed ad break once (set after a rewarded video).</summary>
    public bool Skip { get; private set; }

    /// <summary>Review mode as the remote-configuration handler saw it: stops the timed path and the banner at start.</summary>
    public bool ReviewMode { get; private set; }

    /// <summary>The labels registered through <see cref="AddVideoText"/>.</summary>
    public IReadOnlyList<Transform> VideoAdTexts => videoAdTexts;

    public void OnInit()
    {
        i = this;
        nextSecurityEvent = Time.TimeSinceStart + SecurityEventDelay;
        remoteSubscription?.Dispose();
        remoteSubscription = new RemoteConfigSubscription(services, this, () => RemoteValues.SiblingDelay(this), FetchRemoteConfigData);
        InterTimer = game.InterstitialCooldown;
        SubscribeAds(ads);
        StartRoutine(FirstLaunch());
    }

    public void OnUpdate()
    {
        if (IsGameReadyForInterstitial())
            ShowInterstitialBase(ClassicPlacement, false);

        var now = Time.TimeSinceStart;
        if (nextFetchAttempt < now)
        {
            if (services.RemoteConfig is { } remote && remote.RemoteConfig.Count == 0)
            {
                remote.FetchRemoteConfig();
                Debug.Log("Trying to download a remote config!");
            }
            nextFetchAttempt = now + FetchRetrySeconds;
        }

        var delta = Time.DeltaTime;
        InterTimer -= delta;
        timer -= delta;
        if (timer > 0f)
            return;
        timer = 1f;
        RemoveDestroyedLabels();
        if (!firstTimeLaunched && services.RemoteConfig is not { IsRemoteConfigInitialized: true })
            return;
        firstTimeLaunched = true;
        var wasReviewMode = game.ReviewMode;
        game.ReviewMode = AppVersion.Text == GetReviewMode();
        if (game.ReviewMode != wasReviewMode)
            ApplyReviewModeChange();
    }

    /// <summary>The bought option with which features grant rewarded-video rewards without a video.</summary>
    public bool IsNoRvsEnabled() => player.IsNoRvsEnabled;

    /// <summary>An ad break after a deposit emptied the player's stack, when deposits pace ad breaks (interstitial type 0).</summary>
    public bool ShowDepositInterstitial(string placement) =>
        player.InterstitialsType == 0 && ShowInterstitialBase(placement, false);

    /// <summary>Registers a label shown only in review mode; outside it the label is scaled to zero at once.</summary>
    public void AddVideoText(Transform label)
    {
        if (!game.ReviewMode)
            label.LocalScale = System.Numerics.Vector3.Zero;
        videoAdTexts.Add(label);
    }

    /// <summary>Tutorial names are not reported.</summary>
    public void SendTutorial(string name)
    {
    }

    /// <summary>Forgets the live instance and puts the facade's ads back. For tests.</summary>
    internal static void ResetStatics()
    {
        i = null;
        ads = new OstrelHubAds();
    }

    protected override void OnDestroy()
    {
        // The facade outlives the scene: a reloaded scene's hub must not find this one still listening.
        UnsubscribeAds();
        remoteSubscription?.Dispose();
        if (ReferenceEquals(i, this))
            i = null;
    }

    private void RemoveDestroyedLabels()
    {
        for (var index = videoAdTexts.Count - 1; index >= 0; index--)
        {
            if (!videoAdTexts[index])
                videoAdTexts.RemoveAt(index);
        }
    }
}
