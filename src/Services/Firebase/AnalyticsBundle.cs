using Device.Java;

namespace Tavrin.Firebase;

/// <summary>Builds the android.os.Bundle of an event's parameters.</summary>
public static class AnalyticsBundle
{
    public const string BundleClassName = "android.os.Bundle";

    /// <summary>A new bundle (the caller releases it) with every entry of a supported type, in the map's order.</summary>
    public static JavaObject Create(IEnumerable<KeyValuePair<string, object>> parameters)
    {
        var bundle = new JavaObject(BundleClassName);
        try
        {
            foreach (var (key, value) in parameters)
            {
                // Null values reach here despite the annotation; they are skipped like unsupported types.
                switch ((object?)value)
                {
                    case bool b: bundle.Call("putBoolean", key, b); break;
                    case int i: bundle.Call("putInt", key, i); break;
                    case long l: bundle.Call("putLong", key, l); break;
                    case float f: bundle.Call("putFloat", key, f); break;
                    case double d: bundle.Call("putDouble", key, d); break;
                    case string s: bundle.Call("putString", key, s); break;
                }
            }
            return bundle;
        }
        catch
        {
            bundle.Dispose();
            throw;
        }
    }
}
