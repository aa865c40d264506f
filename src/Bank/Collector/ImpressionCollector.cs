using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Bank.Web.Server;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging.Abstractions;

namespace Bank.Collector;

/// <summary>
/// The publisher's impression collector, served on 127.0.0.1: POST "send-data/v1" and "send-data/ironsource/v1"
/// take one JSON object each, appended as one line {"route":..,"record":..} to <see cref="FileName"/> in the data
/// folder, and answer {"status":"ok"}. Anything else is 404 (unknown path), 405 (not a POST) or 400 (not one JSON
/// object of at most 64 KB). Only the game uploads: a request whose Host is not this server is 400, and one a web page
/// sent (a browser names the page in Origin; any site may post to the loopback) is 403.
/// </summary>
public sealed class ImpressionCollector : IAsyncDisposable
{
    public const string FileName = "impressions.jsonl";
    public const int MaxRecordBytes = 64 * 1024;

    /// <summary>UTF-8 without a byte order mark, which would stand ahead of the file's first record.</summary>
    private static readonly UTF8Encoding LineEncoding = new(encoderShouldEmitUTF8Identifier: false);

    private static readonly Dictionary<string, string> Routes = new(StringComparer.Ordinal)
    {
        ["/send-data/v1"] = "send-data",
        ["/send-data/ironsource/v1"] = "send-data/ironsource",
    };

    private readonly string path;
    private LoopbackHost host = null!;
    private OriginPolicy? policy;
    private readonly SemaphoreSlim writing = new(1, 1);
    private int received;

    private ImpressionCollector(string path) => this.path = path;

    /// <summary>The base address, ending in "/".</summary>
    public Uri Address { get; private set; } = null!;

    public string FilePath => path;

    /// <summary>How uploads are answered now.</summary>
    public CollectorAnswer Answer { get; set; } = CollectorAnswer.Accept;

    /// <summary>Uploads that arrived, however they were answered.</summary>
    public int Received => Volatile.Read(ref received);

    /// <param name="port">The port on 127.0.0.1; 0 takes a free one.</param>
    /// <param name="dataFolder">Where <see cref="FileName"/> is kept.</param>
    public static async Task<ImpressionCollector> StartAsync(int port, string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var collector = new ImpressionCollector(Path.Combine(dataFolder, FileName));
        collector.host = await LoopbackHost.StartAsync(port, static kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxRecordBytes;
        }, collector.Serve, log: NullLoggerFactory.Instance);
        collector.policy = new OriginPolicy(collector.host.Port);
        collector.Address = new Uri($"http://127.0.0.1:{collector.host.Port}/");
        return collector;
    }

    public async ValueTask DisposeAsync()
    {
        await host.DisposeAsync();
        writing.Dispose();
    }

    private async Task Serve(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        if (policy == null || !policy.IsAllowedHost(request.Headers.Host))
        {
            response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        if (request.Headers.Origin.Count > 0)
        {
            response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        if (!Routes.TryGetValue(request.Path.Value ?? "", out var route))
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (!HttpMethods.IsPost(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }
        Interlocked.Increment(ref received);
        switch (Answer)
        {
            case CollectorAnswer.Hang:
                await Task.Delay(Timeout.Infinite, context.RequestAborted).ContinueWith(_ => { });
                return;
            case CollectorAnswer.Refuse:
                await Reply(response, StatusCodes.Status400BadRequest, "refused");
                return;
            case CollectorAnswer.Unavailable:
                await Reply(response, StatusCodes.Status503ServiceUnavailable, "unavailable");
                return;
        }
        string line;
        try
        {
            using var body = new MemoryStream();
            await request.Body.CopyToAsync(body, context.RequestAborted);
            // The reader takes bytes that are not UTF-8 inside a text, and the writer would keep them as U+FFFD.
            if (!Utf8.IsValid(body.GetBuffer().AsSpan(0, (int)body.Length)))
                throw new JsonException("not UTF-8");
            using var document = JsonDocument.Parse(body.ToArray());
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("not an object");
            // Writing fails on an escaped lone surrogate, which no text can hold.
            line = JsonSerializer.Serialize(new { route, record = document.RootElement }) + "\n";
        }
        catch (Exception e) when (e is JsonException or BadHttpRequestException or InvalidOperationException)
        {
            await Reply(response, StatusCodes.Status400BadRequest, "not one JSON object");
            return;
        }
        await writing.WaitAsync(context.RequestAborted);
        try
        {
            // Not cancelled once begun: a client that goes away mid-append would leave half a line.
            await File.AppendAllTextAsync(path, line, LineEncoding, CancellationToken.None);
        }
        finally
        {
            writing.Release();
        }
        await Reply(response, StatusCodes.Status200OK, null);
    }

    private static Task Reply(HttpResponse response, int status, string? message)
    {
        response.StatusCode = status;
        response.ContentType = "application/json";
        return response.WriteAsync(message is null ? "{\"status\":\"ok\"}" : JsonSerializer.Serialize(new { status = "error", message }));
    }
}
