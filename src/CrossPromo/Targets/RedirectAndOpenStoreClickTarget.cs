using System.Net;

namespace Tavrin.CrossPromo;

/// <summary>
/// Resolves the click-tracking address without following redirects: a 302 sends the player to its Location (a Play
/// store web page opens in the store app), any other answer to the tracking address itself. Declines ads with an
/// alternative click address, ads without a click address, and every failure.
/// </summary>
public sealed class RedirectAndOpenStoreClickTarget : IClickTarget
{
    private HttpClient? client;

    public int Priority { get; } = 80;

    public void Initialize() => client ??= new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });

    public void Deinitialize()
    {
    }

    public async Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo info)
    {
        if (!string.IsNullOrEmpty(info.alternativeClickUrl) || string.IsNullOrEmpty(info.clickTrackingUrl))
            return false;
        try
        {
            Initialize();
            using var response = await client!.GetAsync(info.clickTrackingUrl);
            var destination = new Uri(info.clickTrackingUrl);
            if (response.StatusCode == HttpStatusCode.Found)
            {
                var location = response.Headers.Location ?? throw new InvalidOperationException("A redirect without Location.");
                destination = location.IsAbsoluteUri ? location : new Uri(destination, location);
            }
            return StoreLinks.TryOpen(StoreLinks.ToStoreAppAddress(destination));
        }
        catch (Exception)
        {
            return false;
        }
    }
}
