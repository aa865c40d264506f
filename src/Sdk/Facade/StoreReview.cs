using Device.Java;
using Kestle;
using Tavrin.Threading;

namespace Velmora.Ostrel;

/// <summary>The error codes of the store's review flow; <see cref="None"/> is success.</summary>
public enum ReviewErrorCode
{
    None = 0,
    NoPlatform = -1,
    PlayStoreNotFound = -2,
    InvalidRequest = -3,
    InternalError = -100,
}

/// <summary>
/// The store's in-app review flow: request a flow description, then launch the flow with it. Each answer comes on
/// the platform's thread and is posted to the main thread; a step the platform refuses is answered at once with
/// <see cref="ReviewErrorCode.InternalError"/>. The app does not learn whether the user rated.
/// </summary>
public sealed class StoreReview : IDisposable
{
    public const string ClassName = "com.store.review.ReviewManager";
    public const string ListenerInterface = "com.store.review.ReviewListener";

    private readonly JavaObject? manager;
    private JavaObject? reviewInfo;

    /// <summary>Makes a review client; without the platform's review flow every step answers <see cref="ReviewErrorCode.NoPlatform"/>.</summary>
    public StoreReview()
    {
        if (JavaVm.Current is null)
            return;
        try
        {
            manager = new JavaObject(ClassName);
        }
        catch (JavaException e)
        {
            Debug.LogWarning("StoreReview :: Create :: " + e.Message);
        }
    }

    /// <summary>Requests the flow description; <paramref name="done"/> hears the outcome on the main thread.</summary>
    public void RequestReviewFlow(Action<ReviewErrorCode> done)
    {
        if (manager is null)
        {
            done(ReviewErrorCode.NoPlatform);
            return;
        }
        Ask(() => manager.Call("requestReviewFlow", new Listener(this, done)), "RequestReviewFlow", done);
    }

    /// <summary>Launches the flow with the description a successful request gave; <paramref name="done"/> hears when it ended.</summary>
    public void LaunchReviewFlow(Action<ReviewErrorCode> done)
    {
        if (manager is null || reviewInfo is null)
        {
            done(manager is null ? ReviewErrorCode.NoPlatform : ReviewErrorCode.InvalidRequest);
            return;
        }
        Ask(() => manager.Call("launchReviewFlow", reviewInfo, new Listener(this, done)), "LaunchReviewFlow", done);
    }

    public void Dispose()
    {
        reviewInfo?.Dispose();
        reviewInfo = null;
        manager?.Dispose();
    }

    // A call the platform refuses is answered as an internal error, as a failed flow is.
    private static void Ask(Action call, string step, Action<ReviewErrorCode> done)
    {
        try
        {
            call();
        }
        catch (JavaException e)
        {
            Debug.LogWarning("StoreReview :: " + step + " :: " + e.Message);
            done(ReviewErrorCode.InternalError);
        }
    }

    private static ReviewErrorCode ToCode(int code) =>
        Enum.IsDefined(typeof(ReviewErrorCode), code) ? (ReviewErrorCode)code : ReviewErrorCode.InternalError;

    private sealed class Listener(StoreReview owner, Action<ReviewErrorCode> done) : JavaProxy(ListenerInterface)
    {
        public void onRequestComplete(JavaObject? info) => ThreadUtility.ExecuteOnMainThread(() =>
        {
            owner.reviewInfo?.Dispose();
            owner.reviewInfo = info;
            done(info is null ? ReviewErrorCode.InternalError : ReviewErrorCode.None);
        });

        public void onRequestFailed(int code) => ThreadUtility.ExecuteOnMainThread(() => done(ToCode(code)));

        public void onLaunchComplete() => ThreadUtility.ExecuteOnMainThread(() => done(ReviewErrorCode.None));

        public void onLaunchFailed(int code) => ThreadUtility.ExecuteOnMainThread(() => done(ToCode(code)));
    }
}
