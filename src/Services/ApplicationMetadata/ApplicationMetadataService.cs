/*
 * Initialize reads the package name through the Java bridge and loads the configuration node, and
 * both are kept from then on. The address getters look up the entry for the current language on
 * each call, so a culture captured later takes effect without a reload. When no entry matches,
 * they fall back to the node's default addresses.
 */
using Device.Java;
using Tavrin.FilteredLogger;

namespace Tavrin.ApplicationMetadata;

/// <summary>
/// The application's package identifier (as the engine's player activity reports it) and the policy addresses
/// of the "core_applicationMetadata" node, chosen by <see cref="SystemLocaleProvider.CultureInfo"/>'s language.
/// </summary>
[RequiredServices]
public sealed class ApplicationMetadataService : CoreService, IApplicationMetadataService
{
    public const string PlayerClassName = "com.kestle.player.KestlePlayer";

    private ApplicationMetadataConfigNode node = new();

    public string StoreApplicationIdentifier { get; private set; } = "";

    /// <summary>
    /// A matching entry wins even if its address is empty; the default serves only when no entry
    /// matches.
    /// </summary>
    public string GetPrivacyPolicyUrl() => LocalizedEntry() is { } entry ? entry.privacyPolicyUrl : node.privacyPolicyUrl;

    public string GetTermsOfServiceUrl() => LocalizedEntry() is { } entry ? entry.termsOfServiceUrl : node.termsOfServiceUrl;

    protected override void Initialize()
    {
        StoreApplicationIdentifier = ReadPackageName();
        node = Core.Config?.GetDeserializedPropertyTree<ApplicationMetadataConfigNode>(ApplicationMetadataConfigNode.ConfigKey) ?? new ApplicationMetadataConfigNode();
    }

    protected override void Deinitialize()
    {
    }

    private LocalizedPrivacyPolicyUrls? LocalizedEntry()
    {
        if (node.localizedUrls is not { Count: > 0 } entries)
            return null;
        // A device culture of "de-AT" gives "de", which also matches an entry coded "DE"; until a
        // capture the invariant culture gives "iv".
        var language = SystemLocaleProvider.CultureInfo.TwoLetterISOLanguageName.ToLowerInvariant();
        // a null entry (a damaged node) matches nothing
        return entries.Find(e => e is not null && string.Equals(e.isoLanguageCode, language, StringComparison.InvariantCultureIgnoreCase));
    }

    private static string ReadPackageName()
    {
        try
        {
            using var player = new JavaClass(PlayerClassName);
            using var activity = player.GetStatic<JavaObject>("currentActivity");
            // Without a current activity the identifier is empty and no warning is logged.
            return activity?.Call<string>("getPackageName") ?? "";
        }
        catch (Exception failure) when (failure is JavaException or InvalidOperationException)
        {
            Log.WarningFormat("{0} could not read the application identifier: {1}", nameof(ApplicationMetadataService), failure.Message);
            return "";
        }
    }
}
