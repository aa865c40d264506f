using System.Collections;
using Device.Java;
using Kestle;
using Tavrin;
using Tavrin.Firebase;

namespace Velmora.Ostrel;

/// <summary>
/// Turns the facade's ad events into analytics events ("ad", "ad_video", "ad_fill", "ad_fail") and reports once
/// per install that the device is not a tablet ("no_tablet"). Banners are never tracked. Main thread.
/// </summary>
public sealed class AnalyticsTracker : Behaviour
{
    public const float TabletDiagonalInches = 7.0f;

    private bool tabletChecked;

    /// <summary>The probe asked before "ad_fail"; the program sets its deployment address.</summary>
    public static IConnectivityProbe Probe { get; set; } = new HttpConnectivityProbe(null);

    public void TrackDisplay(AdType adType, string placement)
    {
        if (adType == AdType.banner)
            return;
        if (Core.GetService<IFirebaseService>() is { } analytics)
            analytics.LogEvent("ad", new Dictionary<string, object> { ["ad_type"] = adType.ToString(), ["ad_location"] = placement });
        if (adType == AdType.rewarded && Core.GetService<IFirebaseService>() is { } service)
            service.LogEvent("ad_video", new Dictionary<string, object> { ["ad_location"] = placement });
    }

    public void TrackFill(AdType adType)
    {
        if (adType == AdType.banner || Core.GetService<IFirebaseService>() is not { } analytics)
            return;
        analytics.LogEvent("ad_fill", new Dictionary<string, object> { ["ad_type"] = adType.ToString() });
    }

    public void TrackAdFail(AdType adType, string placement)
    {
        if (adType == AdType.banner)
            return;
        StartRoutine(FailRoutine(adType, placement));
    }

    /// <summary>Sends "no_tablet" once per install when the screen's diagonal is under 7 inches; asked once per run.</summary>
    public void TrackNoTablet()
    {
        if (tabletChecked)
            return;
        tabletChecked = true;
        if (!IsTablet() && Core.GetService<IFirebaseService>() is { } analytics)
            analytics.LogEventOnce("no_tablet");
    }

    /// <summary>The screen's diagonal in inches from its pixels and the display's pixels per inch.</summary>
    public static double Diagonal(int widthPixels, int heightPixels, float xdpi, float ydpi)
    {
        var height = heightPixels / (double)ydpi;
        var width = widthPixels / (double)xdpi;
        return Math.Sqrt(height * height + width * width);
    }

    private static bool IsTablet()
    {
        if (JavaVm.Current is null)
            return false;
        try
        {
            using var player = new JavaClass("com.kestle.player.KestlePlayer");
            using var activity = player.GetStatic<JavaObject>("currentActivity");
            using var metrics = new JavaObject("android.util.DisplayMetrics");
            using var windowManager = activity!.Call<JavaObject>("getWindowManager");
            using var display = windowManager!.Call<JavaObject>("getDefaultDisplay");
            display!.Call("getMetrics", metrics);
            return Diagonal(Screen.Width, Screen.Height, metrics.Get<float>("xdpi"), metrics.Get<float>("ydpi")) >= TabletDiagonalInches;
        }
        catch (Exception e) when (e is JavaException or NullReferenceException)
        {
            return false;
        }
    }

    private IEnumerator FailRoutine(AdType adType, string placement)
    {
        yield return WaitForEndOfFrame.Instance;
        var probe = Probe.IsOnlineAsync();
        while (!probe.IsCompleted)
            yield return null;
        if (!probe.IsCompletedSuccessfully || !probe.Result)
        {
            Debug.LogWarning("No internet connection");
            yield break;
        }
        if (Core.GetService<IFirebaseService>() is { } analytics)
            analytics.LogEvent("ad_fail", new Dictionary<string, object> { ["ad_type"] = adType.ToString(), ["ad_location"] = placement });
    }
}
