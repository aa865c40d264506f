using System.Globalization;
using Device.Plugins.Mediation;

namespace Velmora.Ostrel;

/// <summary>
/// The user segment given to the mediation network: up to three configured custom pairs, the device memory
/// ("RAMMemory", megabytes), the attribution's media source ("AdSource", without "-", "_" and " ") when known, and
/// the paying flag from the conversion reporter's purchase keys.
/// </summary>
internal static class MediationSegments
{
    public static MediationSegment Build()
    {
        var segment = new MediationSegment();
        for (var i = 1; i <= 3; i++)
        {
            var name = OstrelSDK.GetParameter(IronSourceProvider.CustomSegmentNamePrefix + i.ToString(CultureInfo.InvariantCulture));
            var value = OstrelSDK.GetParameter(IronSourceProvider.CustomSegmentValuePrefix + i.ToString(CultureInfo.InvariantCulture));
            if (name.Length > 0 && value.Length > 0)
                segment.SetCustom(name, value);
        }
        var megabytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
        segment.SetCustom("RAMMemory", megabytes.ToString(CultureInfo.InvariantCulture));
        if (FacadePreferences.HasKey(AppsFlyerProvider.AdSourceKey))
        {
            var source = FacadePreferences.GetString(AppsFlyerProvider.AdSourceKey).Replace("-", "").Replace("_", "").Replace(" ", "");
            segment.SetCustom("AdSource", source);
        }
        if (FacadePreferences.GetInt(ConversionReporter.HavePurchaseKey, 0) == 1 || FacadePreferences.GetInt(ConversionReporter.HaveSubscriptionKey, 0) == 1)
            segment.IsPaying = 1;
        return segment;
    }
}
