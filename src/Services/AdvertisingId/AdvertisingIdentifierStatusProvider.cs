using Tavrin.FilteredLogger;

namespace Tavrin.AdvertisingId;

/// <summary>Asks a platform for the identifier status; callers that ask while a request is pending share its answer. Main thread.</summary>
public abstract class AdvertisingIdentifierStatusProvider
{
    private bool isGettingAdvertisingIdentifierStatus;
    private TaskCompletionSource<IAdvertisingIdentifierStatus>? pendingRequest;

    public Task<IAdvertisingIdentifierStatus> GetAdvertisingIdentifierStatus()
    {
        if (isGettingAdvertisingIdentifierStatus && pendingRequest is not null)
            return pendingRequest.Task;
        isGettingAdvertisingIdentifierStatus = true;
        var request = new TaskCompletionSource<IAdvertisingIdentifierStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        pendingRequest = request;
        try
        {
            RequestAdvertisingIdentifierStatus();
        }
        catch (Exception failure)
        {
            Log.ErrorFormat("{0}::RequestAdvertisingIdentifierStatus failed: {1}", GetType().Name, failure.Message);
            OnAdvertisingIdentifierStatusReceived(new AdvertisingIdentifierStatus { errorMessage = failure.Message });
        }
        return request.Task;
    }

    /// <summary>The platform's answer (main thread).</summary>
    public void OnAdvertisingIdentifierStatusReceived(IAdvertisingIdentifierStatus status)
    {
        var request = pendingRequest;
        pendingRequest = null;
        isGettingAdvertisingIdentifierStatus = false;
        request?.TrySetResult(status);
    }

    /// <summary>Asks the platform; the answer comes to <see cref="OnAdvertisingIdentifierStatusReceived"/>.</summary>
    protected abstract void RequestAdvertisingIdentifierStatus();
}
