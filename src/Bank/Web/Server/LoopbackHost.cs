using System.Net;
using System.Runtime.InteropServices;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.WebSockets;
using Microsoft.Extensions.Options;

namespace Bank.Web.Server;

/// <summary>
/// Kestrel on 127.0.0.1 serving one request handler, without the web application host: no service container,
/// configuration or options machinery to build, which took most of the time until the page first answered. It keeps
/// what the host gave: Ctrl-C and the terminate signal stop it (<see cref="WaitForShutdownAsync"/>), handlers hear
/// <see cref="Stopping"/> first, and Kestrel's warnings go to the standard error.
/// </summary>
internal sealed class LoopbackHost : IAsyncDisposable
{
    private static readonly TimeSpan ShutdownPatience = TimeSpan.FromSeconds(30);

    private readonly KestrelServer server;
    private readonly CancellationTokenSource stopping = new();
    private readonly TaskCompletionSource shutdown = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly PosixSignalRegistration[] signals;
    private bool disposed;

    private LoopbackHost(KestrelServer server)
    {
        this.server = server;
        signals =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGQUIT, OnSignal),
        ];
    }

    /// <summary>The port bound on 127.0.0.1.</summary>
    public int Port { get; private set; }

    /// <summary>Cancelled when the host is told to stop, before its connections close.</summary>
    public CancellationToken Stopping => stopping.Token;

    /// <summary>Completes when the host was told to stop (a signal or <see cref="DisposeAsync"/>).</summary>
    public Task WaitForShutdownAsync() => shutdown.Task;

    /// <param name="port">The port on 127.0.0.1; 0 takes a free one.</param>
    /// <param name="limits">Sets Kestrel's options (the address is set here).</param>
    /// <param name="handle">Serves each request.</param>
    /// <param name="webSockets">With these, requests may be upgraded to sockets (<see cref="HttpContext.WebSockets"/>).</param>
    /// <param name="log">Kestrel's log; <see cref="WarningLog"/> when null.</param>
    /// <exception cref="IOException">The port cannot be bound.</exception>
    public static Task<LoopbackHost> StartAsync(int port, Action<KestrelServerOptions> limits, RequestDelegate handle, WebSocketOptions? webSockets = null, ILoggerFactory? log = null) =>
        StartAsync(Prepare(limits, log), port, handle, webSockets);

    /// <summary>
    /// Builds Kestrel, not yet listening: the part of a start that needs no address, which a program can do on
    /// another thread while it reads its command line.
    /// </summary>
    public static Parts Prepare(Action<KestrelServerOptions> limits, ILoggerFactory? log = null)
    {
        var options = new KestrelServerOptions();
        limits(options);
        var loggers = log ?? WarningLog.Factory;
        var transport = new SocketTransportFactory(Options.Create(new SocketTransportOptions()), loggers);
        return new Parts(options, new KestrelServer(Options.Create(options), transport, loggers), loggers);
    }

    /// <summary>Listens on <paramref name="port"/> with prepared parts (each used once).</summary>
    /// <exception cref="IOException">The port cannot be bound.</exception>
    public static async Task<LoopbackHost> StartAsync(Parts parts, int port, RequestDelegate handle, WebSocketOptions? webSockets = null)
    {
        var server = parts.Server;
        // Kestrel reads its addresses when it binds.
        parts.Options.Listen(IPAddress.Loopback, port);
        if (webSockets is not null)
            handle = new WebSocketMiddleware(handle, Options.Create(webSockets), parts.Loggers).Invoke;
        var host = new LoopbackHost(server);
        try
        {
            await server.StartAsync(new Application(handle), CancellationToken.None);
        }
        catch
        {
            await host.DisposeAsync();
            throw;
        }
        host.Port = new Uri(server.Features.Get<IServerAddressesFeature>()!.Addresses.First()).Port;
        return host;
    }

    /// <summary>Tells the handlers to stop, closes the connections (at most 30 s for those still open) and frees the port.</summary>
    public async ValueTask DisposeAsync()
    {
        if (disposed)
            return;
        disposed = true;
        Stop();
        foreach (var signal in signals)
            signal.Dispose();
        using (var patience = new CancellationTokenSource(ShutdownPatience))
            await server.StopAsync(patience.Token);
        server.Dispose();
        stopping.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The program ends once its owner has stopped the host, as it would under the web application host.
        context.Cancel = true;
        Stop();
    }

    private void Stop()
    {
        try
        {
            stopping.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
        shutdown.TrySetResult();
    }

    /// <summary>Kestrel built with its options and log, before it listens.</summary>
    internal sealed record Parts(KestrelServerOptions Options, KestrelServer Server, ILoggerFactory Loggers);

    /// <summary>One request handler as Kestrel's application: a fresh context per request.</summary>
    private sealed class Application(RequestDelegate handle) : IHttpApplication<HttpContext>
    {
        public HttpContext CreateContext(IFeatureCollection contextFeatures) => new DefaultHttpContext(contextFeatures);

        public Task ProcessRequestAsync(HttpContext context) => handle(context);

        public void DisposeContext(HttpContext context, Exception? exception)
        {
        }
    }
}
