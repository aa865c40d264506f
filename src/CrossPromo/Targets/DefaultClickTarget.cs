namespace Tavrin.CrossPromo;

/// <summary>
/// The last click target: opens the alternative click address (pinging the tracking address alongside), or else
/// the click-tracking address itself.
/// </summary>
public sealed class DefaultClickTarget : IClickTarget
{
    private HttpClient? client;

    public int Priority { get; } = -1000;

    public void Initialize() => client ??= new HttpClient();

    public void Deinitialize()
    {
    }

    /// <exception cref="InvalidOperationException">With an alternative address, an empty or malformed tracking address (the service logs it).</exception>
    public async Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo info)
    {
        if (!string.IsNullOrEmpty(info.alternativeClickUrl))
        {
            Initialize();
            if (!Uri.TryCreate(info.clickTrackingUrl, UriKind.Absolute, out var tracking))
                throw new InvalidOperationException("The click-tracking address is not usable: '" + info.clickTrackingUrl + "'.");
            var ping = client!.GetAsync(tracking);
            var opened = StoreLinks.TryOpen(info.alternativeClickUrl);
            using (await ping)
            {
            }
            return opened;
        }
        return !string.IsNullOrEmpty(info.clickTrackingUrl) && StoreLinks.TryOpen(info.clickTrackingUrl);
    }
}
