/*
 * Requests advertising-identifier consent through the consent service, ending quietly when that
 * service is absent or the consent already stands as denied.
 */
using Kestle;
using Tavrin;
using Tavrin.Privacy;

namespace Velmora.Ostrel;

/// <summary>The review-mode prompt: asks for the advertising-identifier consent unless it was denied.</summary>
internal static class ReviewPrompt
{
    public static async Task RunAsync()
    {
        // The await sits inside the try, so a failed request is logged here instead of faulting
        // the returned task.
        try
        {
            if (Core.GetService<IConsentService>() is not { } consent
                || consent.GetConsentStatus(ConsentType.AdvertisingIdentifier) == ConsentStatus.Denied)
                return;
            await consent.AskForConsentAsync(ConsentType.AdvertisingIdentifier);
        }
        catch (Exception e)
        {
            Debug.LogError("Error while showing popup");
            Debug.LogException(e);
        }
    }
}
