using System.Net.WebSockets;
using Bank.Web.Protocol;
using Kestle;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Bank.Web.Server;

/// <summary>
/// The web server of browser play, on 127.0.0.1 only: the page's files, the game's socket at
/// <see cref="BrowserProtocol.SocketPath"/> and, when asked for, the status report at /status. Requests whose Host is
/// not this server, and sockets whose Origin is not the page's, are refused.
/// </summary>
internal sealed class PlayServer : IAsyncDisposable
{
    private const string SecurityPolicy =
        "default-src 'self'; connect-src 'self'; img-src 'self' data:; style-src 'self'; script-src 'self'; " +
        "frame-ancestors 'none'; base-uri 'none'; form-action 'none'";

    private static Task<LoopbackHost.Parts>? prepared;

    private readonly Task<PageFiles> files;
    private readonly Task<PageHub> hub;
    private readonly Func<IReadOnlyList<string>, Task<byte[]>>? status;
    private LoopbackHost host = null!;
    private OriginPolicy? policy;

    private PlayServer(Task<PageFiles> files, Task<PageHub> hub, Func<IReadOnlyList<string>, Task<byte[]>>? status)
    {
        this.files = files;
        this.hub = hub;
        this.status = status;
    }

    /// <summary>The address the page is served at, with the port bound.</summary>
    public Uri Address { get; private set; } = null!;

    /// <summary>Cancelled when the host stops (Ctrl-C, a terminate signal, or <see cref="DisposeAsync"/>).</summary>
    public CancellationToken Stopping => host.Stopping;

    /// <summary>Completes when the host was told to stop.</summary>
    public Task WaitForShutdownAsync() => host.WaitForShutdownAsync();

    /// <param name="port">The port on 127.0.0.1; 0 takes a free one.</param>
    /// <param name="hub">The pages' hub, once the game has started: sockets wait for it, the page's files do not.</param>
    /// <param name="status">Builds the status report for a list of class names; null serves none.</param>
    public static Task<PlayServer> StartAsync(int port, PageFiles files, Task<PageHub> hub, Func<IReadOnlyList<string>, Task<byte[]>>? status) =>
        StartAsync(port, Task.FromResult(files), hub, status);

    /// <summary>
    /// Builds the next server's Kestrel on a thread of its own, for the program to call before it reads its command
    /// line: the next <see cref="StartAsync(int, Task{PageFiles}, Task{PageHub}, Func{IReadOnlyList{string}, Task{byte[]}}?)"/> takes it.
    /// </summary>
    public static void Prepare() =>
        prepared = Task.Factory.StartNew(static () => LoopbackHost.Prepare(SetLimits), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <param name="files">The page's files, once read: requests for them wait.</param>
    /// <exception cref="IOException">The port cannot be bound.</exception>
    public static async Task<PlayServer> StartAsync(int port, Task<PageFiles> files, Task<PageHub> hub, Func<IReadOnlyList<string>, Task<byte[]>>? status)
    {
        var server = new PlayServer(files, hub, status);
        var parts = Interlocked.Exchange(ref prepared, null) is { } ready ? await ready : LoopbackHost.Prepare(SetLimits);
        server.host = await LoopbackHost.StartAsync(parts, port, server.Serve, new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) });
        server.policy = new OriginPolicy(server.host.Port);
        server.Address = new Uri($"http://127.0.0.1:{server.host.Port}/");
        return server;
    }

    public ValueTask DisposeAsync() => host.DisposeAsync();

    private static void SetLimits(KestrelServerOptions kestrel)
    {
        kestrel.AddServerHeader = false;
        kestrel.Limits.MaxRequestBodySize = 0;
        kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
    }

    private async Task Serve(HttpContext context)
    {
        if (policy == null || !policy.IsAllowedHost(context.Request.Headers.Host))
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        switch (context.Request.Path.Value)
        {
            case BrowserProtocol.SocketPath:
                await AcceptSocket(context, hub);
                break;
            case "/status" when status != null:
                await ServeStatus(context, status);
                break;
            default:
                await ServeFile(context, await files);
                break;
        }
    }

    private async Task AcceptSocket(HttpContext context, Task<PageHub> hub)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        if (!policy!.IsAllowedOrigin(context.Request.Headers.Origin))
        {
            Debug.LogWarning("Browser: refused a socket from another origin.");
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        if (context.Request.Query["v"] != BrowserProtocol.Version.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            // A page left open from another build: a browser sees no refused handshake's status, but a close's.
            await RefuseOtherVersion(context);
            return;
        }
        var pages = await hub.WaitAsync(Stopping);
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        await pages.ServeAsync(socket, Stopping);
    }

    private static async Task RefuseOtherVersion(HttpContext context)
    {
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try
        {
            await socket.CloseAsync(
                (WebSocketCloseStatus)BrowserProtocol.OtherVersionCloseStatus,
                $"version {BrowserProtocol.Version}", timeout.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException)
        {
            // The page is gone already.
        }
    }

    private static async Task ServeStatus(HttpContext context, Func<IReadOnlyList<string>, Task<byte[]>> status)
    {
        if (!StatusReport.TryParseClassNames(context.Request.Query["find"], out var names, out var error))
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync(error);
            return;
        }
        var report = await status(names);
        context.Response.ContentType = "application/json";
        context.Response.Headers.CacheControl = "no-store";
        await context.Response.Body.WriteAsync(report);
    }

    private static async Task ServeFile(HttpContext context, PageFiles files)
    {
        var request = context.Request;
        var response = context.Response;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }
        if (!files.TryGet(request.Path.Value ?? "/", out var file))
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        var headers = response.Headers;
        headers.ContentSecurityPolicy = SecurityPolicy;
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "no-referrer";
        headers.CacheControl = "no-cache";
        headers.ETag = file.ETag;
        if (request.Headers.IfNoneMatch == file.ETag)
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }
        response.ContentType = file.ContentType;
        response.ContentLength = file.Content.Length;
        if (HttpMethods.IsGet(request.Method))
            await response.Body.WriteAsync(file.Content);
    }
}
