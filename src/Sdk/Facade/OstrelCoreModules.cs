/*
 * Holds a fixed table of names and version strings, built on first use and then shared by its
 * readers. ShortVersion searches it for one module and cuts the build suffix off, while the facade
 * passes the whole table, uncut, to crash reporting as custom keys. The last three entries
 * describe the app itself and not a module.
 */
namespace Velmora.Ostrel;

/// <summary>The publisher's modules in this build and their versions, in a fixed order; reported to crash reporting and attribution.</summary>
public static class OstrelCoreModules
{
    public const string ProductName = "Bank";
    public const string ApplicationIdentifier = "com.example.bank";

    /// <summary>
    /// Null until Modules is first read, and again after Reset.
    /// </summary>
    private static IReadOnlyList<KeyValuePair<string, string>>? modules;

    public static IReadOnlyList<KeyValuePair<string, string>> Modules => modules ??= Build();

    /// <summary>The version of <paramref name="module"/> up to its first "/", or empty when the table has none.</summary>
    public static string ShortVersion(string module)
    {
        // A linear search in table order with exact, case-sensitive names; the first match wins.
        foreach (var (name, version) in Modules)
        {
            if (name == module)
            {
                var slash = version.IndexOf('/');
                return slash < 0 ? version : version[..slash];
            }
        }
        return "";
    }

    /// <summary>
    /// Drops only the cached list, so the next read of Modules builds an equal one; a list already
    /// handed out stays usable.
    /// </summary>
    internal static void Reset() => modules = null;

    /// <summary>
    /// Each name is also the key under which crash reporting receives the version, so a renamed
    /// entry changes the reported key as well as the name ShortVersion finds.
    /// </summary>
    private static KeyValuePair<string, string>[] Build() =>
    [
        new("logger", "2.3.9.0/beta"),
        new("core_main", "3.4.1.0/beta"),
        new("core_json_serializer", "0.17.1.0/beta"),
        new("core_kestle", "4.4.0.0/beta"),
        new("data_interface", "0.6.0.1/beta"),
        new("plugins_interface", "0.33.0.0/beta"),
        new("core_modules_facade", "0.85.0.2/beta"),
        new("core_logger_configurator", "1.6.6.0/beta"),
        new("core_localization", "2.1.12.0/beta"),
        new("core_host", "0.16.7.1/beta"),
        new("core_assets", "0.7.5.0/beta"),
        new("build_defines", "3.0.1.0/beta"),
        new("core_native_utilities", "0.4.0.1/beta"),
        new("advertisements_interface", "0.1.1.0/beta"),
        new("advertisements", "0.1.6.0/beta"),
        new("apple_build_tools", "1.3.11.0/beta"),
        new("application_metadata_interface", "1.0.0.0/beta"),
        new("application_metadata", "1.0.6.1/beta"),
        new("consent_interface", "2.0.0.0/beta"),
        new("consent", "2.0.3.0/beta"),
        new("core_android_build_tools", "1.9.20.0/beta"),
        new("trellisor_cross_promotion", "1.5.13.4/beta"),
        new("skadnetwork_support", "1.0.0.24/beta"),
        new("core_android_main_activity", "1.5.0.0/beta"),
        new("cross_promo_wrenly", "2.0.5.0/beta"),
        new("idfa_consent_native", "3.0.13.0/beta"),
        new("pptos_consent_native", "3.0.12.0/beta"),
        new("inapp_purchases_interface", "1.1.4.0/beta"),
        new("inapp_purchases", "1.1.12.0/beta"),
        new("firebase_sdk", "1.0.6.0/beta"),
        new("firebase_crashlytics", "1.0.0.0/beta"),
        new("firebase_remote_config", "1.0.7.0/beta"),
        new("inapp_purchases_android_gp", "1.4.10.0/beta"),
        new("advertising_id", "1.0.0.0/beta"),
        new("velmora_ids_importer", "1.0.7.0/beta"),
        new("Bundle Version", "2.7.5"),
        new("Product Name", ProductName),
        new("Application Identifier", ApplicationIdentifier),
    ];
}
