using System.Globalization;
using Device.Java;
using Tavrin.FilteredLogger;

namespace Tavrin.ApplicationMetadata;

/// <summary>
/// The device's culture and region as the platform's java.util.Locale reports them, captured once when the
/// program loads (before the first scene). Readable from any thread.
/// </summary>
public static class SystemLocaleProvider
{
    public const string LocaleClassName = "java.util.Locale";

    private static volatile CultureInfo cultureInfo = CultureInfo.InvariantCulture;
    private static volatile RegionInfo? regionInfo;

    /// <summary>The device culture; the invariant culture until captured.</summary>
    public static CultureInfo CultureInfo => cultureInfo;

    /// <summary>The device region; the process's current region until captured.</summary>
    public static RegionInfo RegionInfo => regionInfo ?? RegionInfo.CurrentRegion;

    /// <summary>
    /// Reads the platform's default locale: its country gives the region (else the current one), language and
    /// country the culture (else the language alone; when neither names a culture the culture stays as it was).
    /// Without a locale, or without a phone, the process's current culture and region.
    /// </summary>
    public static void Capture()
    {
        try
        {
            using var localeClass = new JavaClass(LocaleClassName);
            using var locale = localeClass.CallStatic<JavaObject>("getDefault");
            if (locale is null)
            {
                UseCurrent();
                return;
            }
            var country = locale.Call<string>("getCountry") ?? "";
            var language = locale.Call<string>("getLanguage") ?? "";
            regionInfo = RegionOf(country) ?? RegionInfo.CurrentRegion;
            if ((CultureOf(language + "-" + country) ?? CultureOf(language)) is { } culture)
                cultureInfo = culture;
        }
        catch (Exception failure) when (failure is JavaException or InvalidOperationException)
        {
            Log.WarningFormat("{0} could not read the device locale ({1}); using the process's culture.", nameof(SystemLocaleProvider), failure.Message);
            UseCurrent();
        }
    }

    /// <summary>Back to the values before any capture. For tests.</summary>
    public static void Reset()
    {
        cultureInfo = CultureInfo.InvariantCulture;
        regionInfo = null;
    }

    private static void UseCurrent()
    {
        cultureInfo = CultureInfo.CurrentCulture;
        regionInfo = RegionInfo.CurrentRegion;
    }

    private static RegionInfo? RegionOf(string country)
    {
        if (country.Length == 0)
            return null;
        try
        {
            return new RegionInfo(country);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static CultureInfo? CultureOf(string name)
    {
        if (name.Length == 0 || name.EndsWith('-'))
            return null;
        try
        {
            return CultureInfo.GetCultureInfo(name, predefinedOnly: true);
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }
}
