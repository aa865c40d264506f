namespace Velmora.Ostrel;

/// <summary>The collector's answer to one upload: its HTTP status (0 when none came) and body.</summary>
public sealed record UploadAnswer(int Status, string Body, string? Failure);

/// <summary>
/// POSTs one impression record to the collector on a thread-pool thread, so a slow or hanging collector never holds
/// the frame loop; a request that takes longer than <see cref="Timeout"/> ends as a transport failure.
/// </summary>
public static class ImpressionUploader
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(15);

    public static Task<UploadAnswer> PostAsync(Uri address, byte[] body)
    {
        var limit = Timeout;
        return Task.Run(async () =>
        {
            using var cancel = new CancellationTokenSource(limit);
            try
            {
                using var content = new ByteArrayContent(body);
                content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
                using var response = await Client.PostAsync(address, content, cancel.Token).ConfigureAwait(false);
                var text = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
                return new UploadAnswer((int)response.StatusCode, text, null);
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
            {
                return new UploadAnswer(0, "", e is OperationCanceledException ? "timed out" : e.Message);
            }
        });
    }
}
