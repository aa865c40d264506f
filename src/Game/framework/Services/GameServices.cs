using Tavrin;
using Tavrin.ApplicationMetadata;
using Tavrin.Firebase;
using Tavrin.InAppPurchases;
using Tavrin.Localization;

namespace Brannoc;

#pragma warning disable RS0030 // The one place where the game looks services up in the container.

/// <summary>
/// The game's one way to the publisher's services: remote configuration, analytics, localized texts, the store and
/// rewarded videos. Systems get it by injection (beside <see cref="GameData"/>); other behaviours and the floor's
/// static helpers use <see cref="Current"/>.
/// </summary>
/// <remarks>
/// The scene is created before the service container starts, so a service may be missing at first: each property
/// looks its service up in the container at every call (this is the one place that does), and <see cref="Started"/>
/// tells when the container has started. Events of the services and of the videos are forwarded through events of this object, so
/// a listener joins them once, whether the service is there yet or not. Main thread, except where a service raises
/// its own events elsewhere (remote values), which are forwarded on that thread.
/// </remarks>
public sealed class GameServices : IDisposable
{
    private IFirebaseRemoteConfigService? remoteConfig;
    private IRewardedAds ads;
    private bool disposed;
    private static GameServices? current;

    public GameServices() : this(new OstrelRewardedAds())
    {
    }

    public GameServices(IRewardedAds ads)
    {
        this.ads = ads;
        ads.VideoSucceeded += ForwardVideoSucceeded;
        ads.VideoFailed += ForwardVideoFailed;
        // Only the event here: looking a service up sets the container up, which a scene's creation does later.
        Core.InitializationSucceeded += OnContainerStarted;
    }

    /// <summary>The services of the running program; a reset of the game's statics makes a new one.</summary>
    public static GameServices Current => current ??= new GameServices();

    /// <summary>The container has started (its services are set up); raised by the container's own event.</summary>
    public GameEvent Started { get; } = new();

    /// <summary>A remote-configuration fetch succeeded, with its values; raised on the thread the service uses.</summary>
    public GameEvent<IReadOnlyDictionary<string, string>> RemoteValuesLoaded { get; } = new();

    /// <summary>A rewarded video was watched to its reward.</summary>
    public GameEvent VideoSucceeded { get; } = new();

    /// <summary>A rewarded video failed to show.</summary>
    public GameEvent VideoFailed { get; } = new();

    /// <summary>The remote configuration, or null before the container has one.</summary>
    public IFirebaseRemoteConfigService? RemoteConfig
    {
        get
        {
            AttachRemoteConfig();
            return remoteConfig;
        }
    }

    /// <summary>The analytics, or null before the container has them (events are then only logged).</summary>
    public IFirebaseService? Analytics => Core.GetService<IFirebaseService>();

    /// <summary>The localization service, or null before the container has one; a replaced service is followed.</summary>
    public ILocalizationService? Texts => Core.Localization;

    /// <summary>The in-app purchase store, or null before the container has one.</summary>
    public IInAppPurchasesService? Store => Core.GetService<IInAppPurchasesService>();

    /// <summary>The application's metadata (the legal pages' addresses), or null before the container has it.</summary>
    public IApplicationMetadataService? Metadata => Core.GetService<IApplicationMetadataService>();

    /// <summary>The rewarded videos: the ads facade's unless a test put others in.</summary>
    public IRewardedAds Ads
    {
        get => ads;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            ads.VideoSucceeded -= ForwardVideoSucceeded;
            ads.VideoFailed -= ForwardVideoFailed;
            ads = value;
            ads.VideoSucceeded += ForwardVideoSucceeded;
            ads.VideoFailed += ForwardVideoFailed;
        }
    }

    /// <summary>
    /// Joins the container's start (again, in case the container was reset since) and its remote configuration; the
    /// bootstrap calls it when a scene is created (joining twice is joining once).
    /// </summary>
    public void Connect()
    {
        if (disposed)
            return;
        Core.InitializationSucceeded -= OnContainerStarted;
        Core.InitializationSucceeded += OnContainerStarted;
        AttachRemoteConfig();
    }

    /// <summary>Leaves every service and video event.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Core.InitializationSucceeded -= OnContainerStarted;
        ads.VideoSucceeded -= ForwardVideoSucceeded;
        ads.VideoFailed -= ForwardVideoFailed;
        if (remoteConfig is not null)
            remoteConfig.RemoteConfigLoadingSucceeded -= ForwardRemoteValues;
    }

    /// <summary>Leaves the services; the next use makes a fresh object, as at the program's start. For sessions and tests.</summary>
    internal static void ResetStatics()
    {
        current?.Dispose();
        current = null;
    }

    // Follows the container's remote configuration: a service that replaced another is forwarded instead.
    private void AttachRemoteConfig()
    {
        if (disposed)
            return;
        var found = Core.GetService<IFirebaseRemoteConfigService>();
        if (ReferenceEquals(found, remoteConfig))
            return;
        if (remoteConfig is not null)
            remoteConfig.RemoteConfigLoadingSucceeded -= ForwardRemoteValues;
        remoteConfig = found;
        if (remoteConfig is not null)
            remoteConfig.RemoteConfigLoadingSucceeded += ForwardRemoteValues;
    }

    private void OnContainerStarted()
    {
        AttachRemoteConfig();
        Started.Invoke();
    }

    private void ForwardRemoteValues(IReadOnlyDictionary<string, string> values) => RemoteValuesLoaded.Invoke(values);

    private void ForwardVideoSucceeded() => VideoSucceeded.Invoke();

    private void ForwardVideoFailed() => VideoFailed.Invoke();
}
