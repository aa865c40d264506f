using Tavrin.FilteredLogger;

namespace Tavrin.CrossPromo;

/// <summary>
/// A cross-promotion rewarded ad, shown once. Its close reports whether the reward was earned
/// (<see cref="HiddenWithResult"/>, then <see cref="IAd.Hidden"/>); <see cref="GrantReward"/> keeps the answer.
/// </summary>
public sealed class Rewarded : WebViewAd
{
    public Rewarded(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info)
        : base(identifier, localHostAssetUrl, localContentAssetUrl, info)
    {
    }

    /// <summary>Raised when the ad closes, before <see cref="IAd.Hidden"/>, with whether the reward was earned.</summary>
    public event Action<bool>? HiddenWithResult;

    /// <summary>Whether the reward was earned; false at creation, read by the caller after <see cref="IAd.Hidden"/>.</summary>
    public bool GrantReward { get; set; }

    public override AdUnit Unit => AdUnit.Rewarded;

    /// <summary>Asks the plugin to show the ad, then registers a new listener.</summary>
    public override void Show()
    {
        if (!CanBeUsed())
            return;
        var content = ContentJson;
        Log.Info(ShowLog("rewarded"));
        WebViewPlugin.Call(WebViewPlugin.RewardedClass, "ShowRewarded", Identifier, LocalHostAssetUrl, content);
        WebViewPlugin.Call(WebViewPlugin.RewardedClass, WebViewPlugin.SetListenerMethod, new AndroidCallbackHandler(RewardedController.HandleAdEvent));
    }

    /// <summary>Closes the ad without its reward; the native view is not told.</summary>
    public override void Hide() => HideWithResult(false);

    public override void Destroy() => MarkDisposed();

    public void HideWithResult(bool grantReward)
    {
        MarkDisposed();
        GrantReward = grantReward;
        HiddenWithResult?.Invoke(grantReward);
        RaiseHidden();
    }
}
