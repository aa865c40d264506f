using Kestle;
using Tavrin.FilteredLogger;
using Tavrin.Privacy;

namespace Tavrin.AdvertisingId;

/// <summary>
/// Asks the platform for the advertising identifier per request, caches the last reply that changed the
/// limit-ad-tracking status and announces such changes. Main thread: replies are handed over to it.
/// </summary>
/// <remarks>
/// A request that gets no reply within the "advertising_id" node's time-out ends with an unsupported answer; a
/// reply that comes later still updates the cache. Failed replies (an error or no identifier) never change the cache.
/// </remarks>
public abstract class AdvertisingIdService : CoreService, IAdvertisingIdService
{
    private bool awaitingNativeResponse;
    private TaskCompletionSource<AdvertisingIdInfo>? pendingRequest;
    private AdvertisingIdInfo? cachedAdvertisingIdInfo;

    public event Action<ConsentStatus>? ConsentStatusChanged;

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }

    public Task<AdvertisingIdInfo> GetAdvertisingIdInfoAsync()
    {
        Log.InfoFormat("{0}::GetAdvertisingIdInfo", GetType().Name);
        if (awaitingNativeResponse && pendingRequest is not null)
            return pendingRequest.Task;

        awaitingNativeResponse = true;
        var request = new TaskCompletionSource<AdvertisingIdInfo>(TaskCreationOptions.RunContinuationsAsynchronously);
        pendingRequest = request;
        ArmTimeout(request);
        try
        {
            FetchAdvertisingIdInfo();
        }
        catch (Exception failure)
        {
            Log.ErrorFormat("{0}::FetchAdvertisingIdInfo failed: {1}", GetType().Name, failure.Message);
            OnAdvertisingIdInfoReceived(AdvertisingIdInfo.Unsupported(failure.Message));
        }
        return request.Task;
    }

    public ConsentStatus GetCachedConsentStatus() => cachedAdvertisingIdInfo?.ConsentStatus ?? ConsentStatus.Unknown;

    /// <summary>A reply of the platform (main thread): completes the pending request and updates the cache.</summary>
    public void OnAdvertisingIdInfoReceived(AdvertisingIdInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        Log.InfoFormat("{0}::OnAdvertisingIdInfoReceived consent status: {1}", GetType().Name, info.ConsentStatus);
        var request = pendingRequest;
        pendingRequest = null;
        awaitingNativeResponse = false;
        request?.TrySetResult(info);

        if (!info.IsSupported)
            return;
        if (cachedAdvertisingIdInfo is not null && cachedAdvertisingIdInfo.ConsentStatus == info.ConsentStatus)
            return;
        cachedAdvertisingIdInfo = info;
        ConsentStatusChanged?.Invoke(info.ConsentStatus);
    }

    /// <summary>Asks the platform; the reply comes to <see cref="OnAdvertisingIdInfoReceived"/>. Throw when it cannot be asked.</summary>
    protected abstract void FetchAdvertisingIdInfo();

    private void ArmTimeout(TaskCompletionSource<AdvertisingIdInfo> request)
    {
        var node = Core.Config?.GetDeserializedPropertyTree<AdvertisingIdConfigNode>(AdvertisingIdConfigNode.ConfigKey) ?? new AdvertisingIdConfigNode();
        var seconds = node.nativeResponseTimeoutSeconds;
        if (seconds <= 0f || !Engine.HasCurrent)
            return;
        var engine = Engine.Current;
        var due = engine.Time.RealtimeSinceStartup + seconds;
        void Check()
        {
            if (request.Task.IsCompleted)
            {
                engine.FrameEnded -= Check;
                return;
            }
            if (engine.Time.RealtimeSinceStartup < due)
                return;
            engine.FrameEnded -= Check;
            Log.WarningFormat("{0}::GetAdvertisingIdInfo got no reply within {1} s.", GetType().Name, seconds);
            if (ReferenceEquals(pendingRequest, request))
            {
                pendingRequest = null;
                awaitingNativeResponse = false;
            }
            request.TrySetResult(AdvertisingIdInfo.Unsupported($"No reply within {seconds} s."));
        }
        engine.FrameEnded += Check;
    }
}
