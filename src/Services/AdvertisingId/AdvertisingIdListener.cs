using Device.Java;
using Tavrin.FilteredLogger;
using Tavrin.Privacy;
using Tavrin.Threading;

namespace Tavrin.AdvertisingId;

/// <summary>The advertising-id plugin's listener; its reply, which comes on the plugin's thread, is handed to the main thread.</summary>
public sealed class AdvertisingIdListener : JavaProxy
{
    public AdvertisingIdListener()
        : base(AndroidAdvertisingIdService.NativeListenerInterfaceName)
    {
    }

    public void AdvertisingIdInfoReceived(bool isLimitAdTrackingEnabled, string? id, string? errorMessage)
    {
        // The identifier itself is never logged.
        Log.InfoFormat("{0}::AdvertisingIdInfoReceived limit ad tracking: {1}, error: '{2}'", nameof(AdvertisingIdListener), isLimitAdTrackingEnabled, errorMessage);
        var info = ToInfo(isLimitAdTrackingEnabled, id, errorMessage);
        ThreadUtility.ExecuteOnMainThread(() => Core.GetService<AndroidAdvertisingIdService>()?.OnAdvertisingIdInfoReceived(info));
    }

    /// <summary>A reply with an error or without an identifier tells nothing: it is unsupported, status Unknown.</summary>
    public static AdvertisingIdInfo ToInfo(bool isLimitAdTrackingEnabled, string? id, string? errorMessage)
    {
        if (!string.IsNullOrEmpty(errorMessage) || string.IsNullOrEmpty(id))
            return AdvertisingIdInfo.Unsupported(errorMessage);
        return new AdvertisingIdInfo
        {
            IsSupported = true,
            Id = id,
            ConsentStatus = isLimitAdTrackingEnabled ? ConsentStatus.Denied : ConsentStatus.Granted,
            ErrorMessage = errorMessage,
        };
    }
}
