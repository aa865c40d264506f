/*
 * Sends one paid ad impression to the impression tracker, the Firebase event ad_impression and the
 * attribution SDK's ad revenue, skipping a receiver that is absent.
 */
using Device.Plugins.Mediation;
using Tavrin;
using Tavrin.Firebase;

namespace Velmora.Ostrel;

public sealed partial class IronSourceProvider
{
    public const string DisableImpressionDataKey = "OstrelSDK_DISABLE_SENDING_IMPRESSION_DATA_IS";

    /// <summary>A paid impression goes to the impression tracker, analytics and the attribution SDK's ad revenue.</summary>
    private void OnImpression(ImpressionData impression)
    {
        // Only a null revenue ends the report here, for all three receivers; a revenue of 0 still
        // goes on.
        if (impression.Revenue is not { } revenue)
            return;
        // Only the exact text TRUE silences the tracker; an empty value or "true" leaves it on,
        // and analytics and attribution are sent either way.
        if (OstrelSDK.GetParameter(DisableImpressionDataKey) != "TRUE")
            impressionTracker?.TrackImpression(impression.AllData, AdMediationName, revenue);
        Core.GetService<IFirebaseService>()?.LogEvent("ad_impression", new Dictionary<string, object>
        {
            ["ad_platform"] = "ironSource",
            ["ad_source"] = impression.AdNetwork,
            ["ad_format"] = impression.AdUnit,
            ["ad_unit_name"] = impression.InstanceName,
            ["currency"] = "USD",
            ["value"] = revenue,
        });
        OstrelSDK.Instance?.AppsFlyer?.LogAdRevenue(impression.AdNetwork, "ironsource", revenue, "USD", new Dictionary<string, string>
        {
            ["ad_format"] = impression.AdUnit,
            ["ad_unit_name"] = impression.InstanceName,
        });
    }
}
