using Kestle;
using Tavrin;
using Tavrin.ApplicationMetadata;
using Tavrin.Configuration;
using Tavrin.FilteredLogger;
using Tavrin.NativeMessages;
using Tavrin.Threading;

namespace Bank.Tests.Startup;

/// <summary>Puts the static state a program run leaves behind back to a fresh process's.</summary>
public static class BankStatics
{
    public static void Reset()
    {
        Core.Reset();
        ConfigTools.Reset();
        ThreadUtility.Reset();
        NativeProxyUtility.Reset();
        SystemLocaleProvider.Reset();
        Preferences.Close();
        Log.SetLogger(null);
        Resources.Reset();
        Debug.Reset();
    }
}
