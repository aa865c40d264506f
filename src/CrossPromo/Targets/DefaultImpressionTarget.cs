/*
 * Sends a GET to the ad's impression-tracking address and returns true at the first success
 * status. Attempts follow one another without a pause. An exception counts as a failed attempt, so
 * the caller gets false, not the exception, once the last one fails.
 */
using Tavrin.FilteredLogger;

namespace Tavrin.CrossPromo;

/// <summary>Calls the ad's impression-tracking address, up to three attempts; declines ads without one.</summary>
public sealed class DefaultImpressionTarget : IImpressionTarget
{
    public const int Attempts = 3;

    private readonly HttpClient client = new();

    public int Priority { get; } = 0;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public async Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info)
    {
        if (string.IsNullOrEmpty(info.impressionTrackingUrl))
            return false;
        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            try
            {
                using var response = await client.GetAsync(info.impressionTrackingUrl);
                if (response.IsSuccessStatusCode)
                    return true;
            }
            catch (HttpRequestException)
            {
            }
            catch (Exception failure)
            {
                // A timeout lands here, since HttpClient reports it as TaskCanceledException; the
                // loop still goes on to the next attempt.
                Log.WarningFormat("[cp] Unexpected exception when sending impression.\n{0}", failure);
            }
            Log.WarningFormat("[cp] Can't execute impression request on attempt {0} of 3.", attempt);
        }
        return false;
    }
}
