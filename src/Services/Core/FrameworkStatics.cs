using Tavrin.ApplicationMetadata;
using Tavrin.Configuration;
using Tavrin.Diagnostics;
using Tavrin.FilteredLogger;
using Tavrin.NativeMessages;
using Tavrin.Serialization.Json;
using Tavrin.Threading;
using Tavrin.Utilities;

namespace Tavrin;

/// <summary>
/// Every process-wide static of the service framework in one reset: the container (<see cref="Core.Reset"/>), the
/// configuration cache and storage, the main thread and its queued callbacks, the throw-or-report switch, the
/// logger, the native-message receivers, the captured device locale, the default font and the allowed JSON
/// instance classes. The container should be stopped first (<see cref="Core.ShutDown(bool, Action)"/>); the reset
/// only forgets.
/// </summary>
/// <remarks>The application facts (<see cref="Application"/>) are recorded anew by every start. Main thread.</remarks>
public static class FrameworkStatics
{
    public static void Reset()
    {
        Core.Reset();
        ConfigTools.Reset();
        ThreadUtility.Reset();
        Exceptions.Reset();
        Log.SetLogger(null);
        NativeProxyUtility.Reset();
        SystemLocaleProvider.Reset();
        FontUtility.Reset();
        JsonInstanceTypes.Reset();
    }
}
