using Device.Java;
using Kestle;

namespace Velmora.Ostrel;

/// <summary>The device's two-letter country, from the native utilities plugin's three-letter answer.</summary>
public sealed class DeviceRegionMechanism : Behaviour
{
    public const string NativeUtilitiesClassName = "com.velmora.nativeutils.NativeUtilities";

    public string GetDeviceLocalization() => ConvertISO3ToISO2(ReadIsoCountry());

    /// <summary>The alpha-2 code of a listed alpha-3 code (exact, case-sensitive); "US" for anything else.</summary>
    public static string ConvertISO3ToISO2(string? iso3) =>
        iso3 is not null && CountryCodes.Iso3ToIso2.TryGetValue(iso3, out var iso2) ? iso2 : "US";

    private static string? ReadIsoCountry()
    {
        if (JavaVm.Current is null)
            return null;
        try
        {
            using var utilities = new JavaClass(NativeUtilitiesClassName);
            using var instance = utilities.GetStatic<JavaObject>("instance");
            return instance?.Call<string>("getISOCountry");
        }
        catch (JavaException e)
        {
            Debug.LogWarning("OstrelSDK :: GetDeviceLocalization :: " + e.Message);
            return null;
        }
    }
}
