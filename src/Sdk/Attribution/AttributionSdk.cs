using Device.Java;
using Kestle;

namespace Velmora.Ostrel;

/// <summary>
/// The attribution SDK's Java classes as the provider calls them. Without a phone (no Java VM) every call does
/// nothing; a Java failure is logged on the console and answered as not done.
/// </summary>
internal static class AttributionSdk
{
    public const string ClassName = "com.flyer.attribution.AttributionLib";
    public const string ListenerInterface = "com.flyer.attribution.ConversionListener";
    public const string ConnectorClassName = "com.flyer.attribution.connector.PurchaseConnector";
    public const string ConnectorListenerInterface = "com.flyer.attribution.connector.ValidationListener";
    public const string BillingListenerClassName = "com.android.billingclient.api.BillingClientStateListener";

    public static bool Available => JavaVm.Current is not null;

    /// <summary>Calls <paramref name="method"/> on the SDK's instance; false when it could not be called.</summary>
    public static bool Call(string method, params object?[] args)
    {
        if (!Available)
            return false;
        try
        {
            using var lib = new JavaClass(ClassName);
            using var sdk = lib.CallStatic<JavaObject>("getInstance");
            sdk!.Call(method, args);
            return true;
        }
        catch (JavaException e)
        {
            Debug.LogWarning("AppsFlyerProvider :: " + method + " :: " + e.Message);
            return false;
        }
    }

    public static bool ClassExists(string className)
    {
        if (!Available)
            return false;
        try
        {
            using var probe = new JavaClass(className);
            return true;
        }
        catch (JavaException)
        {
            return false;
        }
    }

    public static bool CallConnector(string method, params object?[] args)
    {
        if (!Available)
            return false;
        try
        {
            using var connector = new JavaClass(ConnectorClassName);
            connector.CallStatic(method, args);
            return true;
        }
        catch (JavaException e)
        {
            Debug.LogWarning("AppsFlyerPurchaseConnector :: " + method + " :: " + e.Message);
            return false;
        }
    }
}
