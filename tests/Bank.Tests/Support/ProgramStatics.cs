using Brannoc;
using Brannoc.Pooling;
using Kestle;
using Tavrin;
using Tavrin.ApplicationMetadata;
using Tavrin.Configuration;
using Tavrin.FilteredLogger;
using Tavrin.NativeMessages;
using Tavrin.Threading;
using Velmora.Ostrel;

namespace Bank.Tests.Support;

/// <summary>The static state a run of the program leaves behind, reset between tests.</summary>
public static class ProgramStatics
{
    public static void Reset()
    {
        Core.Reset();
        ConfigTools.Reset();
        ThreadUtility.Reset();
        NativeProxyUtility.Reset();
        SystemLocaleProvider.Reset();
        DeviceLocale.Reset();
        Preferences.Close();
        Log.SetLogger(null);
        Resources.Reset();
        Debug.Reset();
        Bootstrap.ResetStatics();
        UIManager.ResetStatics();
        FadingScreenUI.ResetStatics();
        PoolingSystem.ResetStatics();
        FloorTexts.ResetStatics();
        OstrelSDK.Reset();
    }
}
