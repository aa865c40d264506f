using Tavrin.Serialization.PropertyList;

namespace Velmora.Ostrel;

/// <summary>How long the first run of the app waits for a deep link before ads start.</summary>
public static class DeepLinkWait
{
    public const float DefaultSeconds = 6f;

    /// <summary>
    /// Zero unless this is the first session and "wait_for_deeplink" is "TRUE"; then "deeplink_wait_time", or
    /// "deepling_wait_time" when that key is absent, as seconds; 6 when neither key exists or the value is not a number.
    /// </summary>
    public static float Seconds(bool isFirstSession, PropertyListDictionary settings)
    {
        if (!isFirstSession || settings.GetText("wait_for_deeplink") != "TRUE")
            return 0f;
        var key = settings.ContainsKey("deeplink_wait_time") ? "deeplink_wait_time" : "deepling_wait_time";
        if (!settings.ContainsKey(key))
            return DefaultSeconds;
        return RemoteNumbers.Float(key, settings.GetText(key), DefaultSeconds);
    }
}
