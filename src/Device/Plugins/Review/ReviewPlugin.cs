using Device.Java;
using Device.Java.Runtime;

namespace Device.Plugins.Review;

/// <summary>
/// The store's in-app review flow, <see cref="ClassName"/>: <c>new ReviewManager()</c>, then
/// requestReviewFlow(listener) answered with onRequestComplete(ReviewInfo) or onRequestFailed(int errorCode) after
/// the reply delay, then launchReviewFlow(reviewInfo, listener), which shows the review sheet and answers
/// onLaunchComplete() once the user rated or closed it (or onLaunchFailed(int)). As on a phone, the app never
/// learns whether the user rated.
/// </summary>
public sealed class ReviewPlugin : SimulatedPlugin
{
    public const string ClassName = "com.store.review.ReviewManager";
    public const string InfoClassName = "com.store.review.ReviewInfo";
    public const string ListenerInterface = "com.store.review.ReviewListener";

    private readonly object gate = new();
    private readonly List<int> ratings = [];
    private IReviewSheetPresenter presenter;
    private int requestError;
    private int launchError;
    private int requests;
    private int launches;

    internal ReviewPlugin(PluginHost host)
        : base("review", host) =>
        presenter = new HeadlessReviewSheetPresenter(host.Delays.UserDecision);

    /// <summary>Who shows the sheet; the headless presenter by default.</summary>
    public IReviewSheetPresenter Presenter
    {
        get { lock (gate) return presenter; }
        set { ArgumentNullException.ThrowIfNull(value); lock (gate) presenter = value; }
    }

    /// <summary>Non-zero: every flow request fails with this error code.</summary>
    public int RequestError
    {
        get { lock (gate) return requestError; }
        set { lock (gate) requestError = value; }
    }

    /// <summary>Non-zero: every launch fails with this error code.</summary>
    public int LaunchError
    {
        get { lock (gate) return launchError; }
        set { lock (gate) launchError = value; }
    }

    public int Requests
    {
        get { lock (gate) return requests; }
    }

    public int Launches
    {
        get { lock (gate) return launches; }
    }

    /// <summary>The answers of the shown sheets, in order (0: closed without rating).</summary>
    public IReadOnlyList<int> Ratings
    {
        get { lock (gate) return [.. ratings]; }
    }

    /// <summary>The app name the sheets show.</summary>
    public string AppName { get; set; } = "Bank";

    internal override IEnumerable<JvmClass> DefineClasses()
    {
        var info = new JvmClassBuilder(InfoClassName).Build();
        yield return info;
        var listenerType = JavaType.Reference(ListenerInterface);
        JvmClass? manager = null;
        manager = new JvmClassBuilder(ClassName)
            .Constructor([], _ => new JvmObject(manager!))
            .Void("requestReviewFlow", [listenerType], call =>
            {
                var listener = call.GetProxy(0) ?? throw new JavaException(JavaException.NullPointer, "requestReviewFlow: listener is null");
                int error;
                lock (gate)
                {
                    requests++;
                    error = requestError;
                }
                Post(Delays.Reply, () =>
                {
                    if (error != 0)
                        listener.Invoke("onRequestFailed", error);
                    else
                        listener.Invoke("onRequestComplete", new JvmObject(info));
                });
            })
            .Void("launchReviewFlow", [JavaType.Reference(InfoClassName), listenerType], call =>
            {
                if (call.GetObject(0) is null)
                    throw new JavaException(JavaException.NullPointer, "launchReviewFlow: reviewInfo is null");
                var listener = call.GetProxy(1) ?? throw new JavaException(JavaException.NullPointer, "launchReviewFlow: listener is null");
                int error;
                IReviewSheetPresenter shownBy;
                lock (gate)
                {
                    launches++;
                    error = launchError;
                    shownBy = presenter;
                }
                if (error != 0)
                {
                    Post(Delays.Reply, () => listener.Invoke("onLaunchFailed", error));
                    return;
                }
                Post(Delays.DialogOpen, () => shownBy.Present(new ReviewSheet(AppName, (_, stars) =>
                {
                    lock (gate)
                        ratings.Add(stars);
                    Post(TimeSpan.Zero, () => listener.Invoke("onLaunchComplete"));
                }, Post)));
            })
            .Build();
        yield return manager;
    }
}
