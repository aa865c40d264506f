using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Services.Tests.Support;

/// <summary>
/// A real HTTP server on 127.0.0.1 for download tests: each path answers through its own handler; unknown
/// paths answer 404. Handlers run on the server's threads.
/// </summary>
public sealed class TestHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentDictionary<string, Func<HttpListenerContext, Task>> routes = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly Task serving;
    private int requestCount;

    public TestHttpServer()
    {
        // HttpListener cannot bind port 0: take a free port from the system first.
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort();
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                BaseUrl = $"http://127.0.0.1:{port}/";
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }
        serving = Task.Run(ServeAsync);
    }

    /// <summary>"http://127.0.0.1:{port}/".</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>Requests answered so far.</summary>
    public int RequestCount => Volatile.Read(ref requestCount);

    /// <summary>Released by tests to let a stalled answer go on (or end).</summary>
    public SemaphoreSlim Gate { get; } = new(0);

    public string Url(string path) => BaseUrl + path.TrimStart('/');

    public void Route(string path, Func<HttpListenerContext, Task> handler) => routes["/" + path.TrimStart('/')] = handler;

    /// <summary>Answers with the bytes and, when given, the content type (exactly as given).</summary>
    public void Serve(string path, byte[] body, string? contentType = null) => Route(path, async context =>
    {
        if (contentType is not null)
            context.Response.Headers.Add("Content-Type", contentType);
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body);
        context.Response.Close();
    });

    public void Status(string path, int status) => Route(path, context =>
    {
        context.Response.StatusCode = status;
        context.Response.Close();
        return Task.CompletedTask;
    });

    public void Redirect(string path, string target) => Route(path, context =>
    {
        context.Response.StatusCode = 302;
        context.Response.RedirectLocation = Url(target);
        context.Response.Close();
        return Task.CompletedTask;
    });

    /// <summary>Announces <paramref name="announced"/> bytes, sends <paramref name="sent"/> of them and drops the connection.</summary>
    public void Truncated(string path, int announced, int sent) => Route(path, async context =>
    {
        context.Response.ContentLength64 = announced;
        await context.Response.OutputStream.WriteAsync(new byte[sent]);
        await context.Response.OutputStream.FlushAsync();
        context.Response.Abort();
    });

    /// <summary>Sends the first bytes, then waits for <see cref="Gate"/> before sending the rest.</summary>
    public void Stalling(string path, byte[] body, int before, string? contentType = null) => Route(path, async context =>
    {
        if (contentType is not null)
            context.Response.Headers.Add("Content-Type", contentType);
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body.AsMemory(0, before));
        await context.Response.OutputStream.FlushAsync();
        await Gate.WaitAsync(stopping.Token);
        await context.Response.OutputStream.WriteAsync(body.AsMemory(before));
        context.Response.Close();
    });

    public void Dispose()
    {
        stopping.Cancel();
        listener.Close();
        try
        {
            serving.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        stopping.Dispose();
    }

    private async Task ServeAsync()
    {
        while (!stopping.IsCancellationRequested)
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
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        Interlocked.Increment(ref requestCount);
        try
        {
            if (routes.TryGetValue(context.Request.Url!.AbsolutePath, out var handler))
                await handler(context);
            else
            {
                context.Response.StatusCode = 404;
                context.Response.Close();
            }
        }
        catch (Exception failure) when (failure is HttpListenerException or ObjectDisposedException or OperationCanceledException or IOException)
        {
            // the client went away or the server stops
        }
    }

    private static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }
}
