/*
 * Opens Android's Wi-Fi settings by sending an intent from the player's current activity; without
 * a Java VM it does nothing, and a Java exception becomes a warning.
 */
using Device.Java;
using Kestle;

namespace Velmora.Ostrel;

/// <summary>Opens the system's settings screens through the engine player's current activity.</summary>
internal static class SystemSettings
{
    public static void OpenWifiSettings()
    {
        if (JavaVm.Current is null)
            return;
        try
        {
            using var player = new JavaClass("com.kestle.player.KestlePlayer");
            using var activity = player.GetStatic<JavaObject>("currentActivity");
            using var intent = new JavaObject("android.content.Intent", "android.settings.WIFI_SETTINGS");
            // With no current activity the call is skipped; the using declarations dispose the
            // wrappers either way.
            activity?.Call("startActivity", intent);
        }
        catch (JavaException e)
        {
            Debug.LogWarning("OstrelSDK :: ShowWifiSettings :: " + e.Message);
        }
    }
}
