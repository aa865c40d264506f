namespace Velmora.Ostrel;

/// <summary>
/// Probes the network with an HTTP GET of a well-known page (a deployment value); online when it answers with a
/// success status within <see cref="Timeout"/>. Without an address there is nothing to probe and the device
/// counts as online.
/// </summary>
public sealed class HttpConnectivityProbe(Uri? address) : IConnectivityProbe
{
    private static readonly HttpClient Client = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    public Uri? Address { get; } = address;

    public static TimeSpan Timeout { get; } = TimeSpan.FromSeconds(10);

    public async Task<bool> IsOnlineAsync(CancellationToken cancellationToken = default)
    {
        if (Address is null)
            return true;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(Timeout);
        try
        {
            using var response = await Client.GetAsync(Address, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException)
        {
            return false;
        }
    }
}
