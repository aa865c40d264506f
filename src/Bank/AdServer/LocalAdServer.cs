/*
 * Answers ad requests over a loopback HttpListener. Start loads the content and builds the files
 * before a port is opened, and the constructor then finds a port and starts ServeAsync, which
 * hands each request to its own AnswerAsync task. Those tasks share the content, the files and two
 * counters; the counters change only through Interlocked. Dispose closes the listener, which ends
 * the accept loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kestle;

namespace Bank.AdServer;

/// <summary>
/// The program's own cross-promotion ad server on 127.0.0.1 (a free port): POST "api/queue" answers the promoted apps
/// of content/CrossPromo per unit, POST "api/event" takes impression events, and GET serves the creatives, the host
/// pages and the tracking addresses (a click goes on to the app's store page). Requests run on the thread pool.
/// </summary>
internal sealed class LocalAdServer : IDisposable
{
    /// <summary>
    /// Compared with the whole URL path, hence the leading slash.
    /// </summary>
    public const string QueuePath = "/api/queue";
    public const string EventPath = "/api/event";
    private const int MaxBodyBytes = 64 * 1024;

    private readonly HttpListener listener;
    private readonly AdServerContent content;
    private readonly CreativeFiles files;
    /// <summary>
    /// The accept loop, kept so that Dispose can wait for its end.
    /// </summary>
    private readonly Task serving;
    private int queueRequests;
    private int events;

    private LocalAdServer(AdServerContent content, CreativeFiles files, Func<int> freePort)
    {
        this.content = content;
        this.files = files;
        // Attempts run from 0 to 5. On the sixth failure the filter below no longer matches, so
        // the HttpListenerException leaves the constructor.
        for (var attempt = 0; ; attempt++)
        {
            var port = freePort();
            // A listener that failed to start is closed by it: each attempt takes a new one.
            var candidate = new HttpListener();
            // HttpListener accepts only prefixes that end in a slash.
            candidate.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                candidate.Start();
                listener = candidate;
                Address = new Uri($"http://127.0.0.1:{port}/");
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // another process took the port in between
                Close(candidate);
            }
        }
        // Started last: the loop and its requests read listener, content, files and Address from
        // other threads.
        serving = Task.Run(ServeAsync);
    }

    /// <summary>"http://127.0.0.1:{port}/".</summary>
    public Uri Address { get; private set; } = null!;

    /// <summary>
    /// Counted on arrival, so requests answered with 400 or 204 are included.
    /// </summary>
    public int QueueRequests => Volatile.Read(ref queueRequests);

    public int Events => Volatile.Read(ref events);

    /// <exception cref="InvalidDataException">The content is not valid.</exception>
    public static LocalAdServer Start(string contentFolder) => Start(contentFolder, FreePort);

    /// <summary>Starts on the first port of <paramref name="freePort"/> that it can listen on (six tries).</summary>
    internal static LocalAdServer Start(string contentFolder, Func<int> freePort)
    {
        // Bad content throws here or in CreativeFiles, before any listener exists that would need
        // closing.
        var content = AdServerContent.Load(contentFolder);
        return new LocalAdServer(content, new CreativeFiles(content, contentFolder), freePort);
    }

    public void Dispose()
    {
        // Closing makes the pending GetContextAsync throw, which lets ServeAsync return. The wait
        // covers that loop for at most five seconds, not the answers still being written.
        Close(listener);
        serving.Wait(TimeSpan.FromSeconds(5));
    }

    /// <summary>
    /// Also takes a listener that is already closed, by a failed start or an earlier Dispose; the
    /// ObjectDisposedException is then swallowed.
    /// </summary>
    private static void Close(HttpListener listener)
    {
        try
        {
            listener.Stop();
            listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>
    /// Port 0 lets the system choose. The socket is released on return, so another process can take
    /// the port before the HttpListener starts; the constructor's retries cover that.
    /// </summary>
    private static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception failure) when (failure is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Not awaited, so a slow client does not hold up the next request. AnswerAsync handles
            // its own failures, as nothing observes this task.
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            var request = context.Request;
            var path = request.Url?.AbsolutePath ?? "/";
            // The order of the GET cases matters: tracking paths are matched first, then the
            // files, and what is left gets 404.
            switch (request.HttpMethod, path)
            {
                case ("POST", QueuePath):
                    Interlocked.Increment(ref queueRequests);
                    await AnswerQueueAsync(request, response);
                    break;
                case ("POST", EventPath):
                    Interlocked.Increment(ref events);
                    // The event's content is not used; the body is only read before the 204.
                    await ReadBodyAsync(request);
                    response.StatusCode = 204;
                    break;
                case ("GET", _) when path.StartsWith("/track/click/", StringComparison.Ordinal):
                    // "/track/click/com.example.app" looks up "com.example.app". Valid ids hold no
                    // character that needs escaping, so the raw path can be compared.
                    var app = content.PromotedApps.Find(a => a.AppId == path["/track/click/".Length..]);
                    if (app is null || app.StoreUrl.Length == 0)
                    {
                        response.StatusCode = 404;
                        break;
                    }
                    response.StatusCode = 302;
                    response.RedirectLocation = app.StoreUrl;
                    break;
                // Answered without looking up the app or raising Events, which counts only posts
                // to EventPath.
                case ("GET", _) when path.StartsWith("/track/impression/", StringComparison.Ordinal):
                    response.StatusCode = 204;
                    break;
                // File keys have no leading slash. The lookup in the guard also draws a creative
                // on its first request; an unknown path falls through to 404.
                case ("GET", _) when files.TryGet(path.TrimStart('/'), out var body, out var type):
                    response.ContentType = type;
                    response.ContentLength64 = body.Length;
                    await response.OutputStream.WriteAsync(body);
                    break;
                default:
                    response.StatusCode = 404;
                    break;
            }
        }
        catch (Exception failure) when (failure is HttpListenerException or IOException or ObjectDisposedException)
        {
            // the client went away, or the server stops
        }
        catch (Exception failure)
        {
            Debug.LogWarning($"The local ad server could not answer a request: {failure.Message}");
            TrySetStatus(response, 500);
        }
        finally
        {
            try
            {
                // Sends the answers that set only a status, and ends the others; without it the
                // client would keep waiting.
                response.Close();
            }
            catch (Exception failure) when (failure is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
            }
        }
    }

    private async Task AnswerQueueAsync(HttpListenerRequest request, HttpListenerResponse response)
    {
        var body = await ReadBodyAsync(request);
        if (body is null)
        {
            await WriteTextAsync(response, 400, "The body is too large.");
            return;
        }
        if (!QueueAnswer.TryParseRequest(body, out var appId, out var units, out var problem))
        {
            await WriteTextAsync(response, 400, problem);
            return;
        }
        // Address becomes the base of the creative, page and tracking URLs in the answer. Null
        // means no promoted app fits.
        if (QueueAnswer.Build(content, appId, units, Address) is not { } answer)
        {
            response.StatusCode = 204;
            return;
        }
        response.ContentType = "application/json";
        response.ContentLength64 = answer.Length;
        await response.OutputStream.WriteAsync(answer);
    }

    /// <summary>The body, or null when it is larger than the server takes.</summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpListenerRequest request)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await request.InputStream.ReadAsync(chunk)) > 0)
        {
            // Counts the bytes read rather than trusting a declared length. Exactly 65,536 bytes
            // pass; one more gives null before the buffer grows past the limit.
            if (buffer.Length + read > MaxBodyBytes)
                return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static async Task WriteTextAsync(HttpListenerResponse response, int status, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        response.StatusCode = status;
        response.ContentType = "text/plain; charset=utf-8";
        // The length is in bytes, not characters, which differ for non-ASCII text.
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes);
    }

    /// <summary>
    /// Once the headers are out the status cannot change, so the failed attempt is ignored and the
    /// client keeps the first status.
    /// </summary>
    private static void TrySetStatus(HttpListenerResponse response, int status)
    {
        try
        {
            response.StatusCode = status;
        }
        catch (InvalidOperationException)
        {
            // headers already sent
        }
    }
}
