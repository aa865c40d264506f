using Device.Java;
using Kestle;
using Tavrin.Threading;

namespace Velmora.Ostrel;

/// <summary>
/// The facade's calls into the social SDK's Java class. Without a phone (no Java VM) nothing is called and the
/// SDK counts as not initialized; a Java failure is logged and the game goes on. Main thread; the completion is
/// posted to it.
/// </summary>
internal static class SocialSdk
{
    public const string ClassName = "com.social.sdk.SocialSdk";
    public const string ListenerInterface = "com.social.sdk.InitListener";
    public const string Locale = "en_US";

    public static bool IsInitialized() => Call(sdk => sdk.CallStatic<bool>("isInitialized"));

    public static void Initialize(string appId, Action onComplete) =>
        Call(sdk =>
        {
            sdk.CallStatic("init", appId, Locale, new InitListener(onComplete));
            return true;
        });

    public static void SetDataProcessingOptions(string[] options) =>
        Call(sdk =>
        {
            sdk.CallStatic("setDataProcessingOptions", [options]);
            return true;
        });

    public static void SetAdvertiserTrackingEnabled(bool enabled) =>
        Call(sdk =>
        {
            sdk.CallStatic("setAdvertiserTrackingEnabled", enabled);
            return true;
        });

    private static bool Call(Func<JavaClass, bool> body)
    {
        if (JavaVm.Current is null)
            return false;
        try
        {
            using var sdk = new JavaClass(ClassName);
            return body(sdk);
        }
        catch (JavaException e)
        {
            Debug.LogWarning("OstrelSDK :: social SDK :: " + e.Message);
            return false;
        }
    }

    private sealed class InitListener(Action onComplete) : JavaProxy(ListenerInterface)
    {
        public void onInitComplete() => ThreadUtility.ExecuteOnMainThread(onComplete);
    }
}
