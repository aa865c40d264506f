using Tavrin.FilteredLogger;

namespace Tavrin.CrossPromo;

// Clicks and impressions go to the targets by descending priority until one takes them; nothing reaches the caller.
public sealed partial class CrossPromoService
{
    public async Task ExecuteClickAsync(AdUnit adUnit, DisplayedAdInfo info)
    {
        try
        {
            foreach (var target in clickTargets.ToArray())
            {
                if (await target.ExecuteClick(adUnit, info))
                    return;
            }
            Log.Warning("[cp] Could not find suitable target for invoking click!");
        }
        catch (Exception failure)
        {
            Log.ErrorFormat("[cp] Unexpected error while processing click.\n {0}.", failure);
        }
    }

    /// <summary>Advances the placement's queue at once, then starts the report to the targets without waiting for it.</summary>
    public void ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info)
    {
        GetAdUnitController(adUnit).AdvanceQueue(info.placementIdentifier);
        _ = DispatchImpressionAsync(adUnit, info);
    }

    private async Task DispatchImpressionAsync(AdUnit adUnit, DisplayedAdInfo info)
    {
        try
        {
            foreach (var target in impressionTargets.ToArray())
            {
                if (await target.ExecuteImpression(adUnit, info))
                    return;
            }
            Log.Warning("[cp] Could not find suitable target for impression!");
        }
        catch (Exception failure)
        {
            Log.ErrorFormat("[cp] Unexpected error while processing impression.\n {0}.", failure);
        }
    }
}
