using Kestle;

namespace Velmora.Ostrel;

/// <summary>The preference store as the facade uses it: reads give the default and writes do nothing while no store is open.</summary>
internal static class FacadePreferences
{
    public static int GetInt(string key, int defaultValue) => Preferences.IsOpen ? Preferences.GetInt(key, defaultValue) : defaultValue;

    public static void SetInt(string key, int value)
    {
        if (Preferences.IsOpen)
            Preferences.SetInt(key, value);
    }

    public static bool HasKey(string key) => Preferences.IsOpen && Preferences.HasKey(key);

    public static string GetString(string key) => Preferences.IsOpen ? Preferences.GetString(key) : "";

    public static void SetString(string key, string value)
    {
        if (Preferences.IsOpen)
            Preferences.SetString(key, value);
    }
}
