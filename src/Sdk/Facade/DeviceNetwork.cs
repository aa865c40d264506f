using Device.Java;
using Kestle;

namespace Velmora.Ostrel;

/// <summary>The platform's network reachability: whether carrier data or a local network is available now.</summary>
public static class DeviceNetwork
{
    public const string ClassName = "com.kestle.player.NetworkReachability";

    /// <summary>Asks the platform once (a quick query that does not block); without a platform the network counts as reachable.</summary>
    public static bool IsReachable()
    {
        if (JavaVm.Current is null)
            return true;
        try
        {
            using var reachability = new JavaClass(ClassName);
            return reachability.CallStatic<int>("getInternetReachability") != 0;
        }
        catch (JavaException e)
        {
            Debug.LogWarning("OstrelSDK :: IsReachable :: " + e.Message);
            return true;
        }
    }
}
