using Device.Java;

namespace Tavrin.CrossPromo;

/// <summary>
/// Refuses ads of promoted apps installed on the device: the player activity's package manager knows a launch intent
/// for them. Any failure of the platform calls lets the ad through. Not cached: every question asks the platform.
/// </summary>
public sealed class LocalAdFilter : IAdFilter
{
    public const string PlayerClassName = "com.kestle.player.KestlePlayer";

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public bool CanShowAd(AdFilterArgs args)
    {
        try
        {
            using var player = new JavaClass(PlayerClassName);
            using var activity = player.GetStatic<JavaObject>("currentActivity");
            using var packageManager = activity?.Call<JavaObject>("getPackageManager");
            using var intent = packageManager?.Call<JavaObject>("getLaunchIntentForPackage", args.bundleId);
            return intent is null;
        }
        catch (Exception)
        {
            return true;
        }
    }
}
