using Device.Java;

namespace Tavrin.CrossPromo;

/// <summary>The publisher's web-view ad plugin: its Java classes, each call on a handle of its own.</summary>
internal static class WebViewPlugin
{
    public const string BannerClass = "com.velmora.crosspromotion.WebViewBanner";
    public const string InterstitialClass = "com.velmora.crosspromotion.WebViewInterstitial";
    public const string RewardedClass = "com.velmora.crosspromotion.WebViewRewarded";
    public const string ListenerInterface = "com.velmora.crosspromotion.WebViewAdEventListener";
    public const string SetListenerMethod = "SetAdEventListener";

    public static void Call(string className, string method, params object?[] args)
    {
        using var plugin = new JavaClass(className);
        plugin.CallStatic(method, args);
    }
}

/// <summary>A native ad event: the ad's identifier, the event's name and its data.</summary>
public delegate void AndroidAdEventReceivedDelegate(string adId, string eventId, string data);

/// <summary>The engine side of the plugin's event listener: each event goes to <c>callback</c> as it comes.</summary>
public sealed class AndroidCallbackHandler : JavaProxy
{
    private readonly AndroidAdEventReceivedDelegate callback;

    public AndroidCallbackHandler(AndroidAdEventReceivedDelegate callback)
        : base(WebViewPlugin.ListenerInterface) =>
        this.callback = callback;

    /// <summary>Called by the plugin, on its own thread.</summary>
    public void OnAdEventReceived(string? adId, string? eventId, string? data) => callback(adId ?? "", eventId ?? "", data ?? "");
}
