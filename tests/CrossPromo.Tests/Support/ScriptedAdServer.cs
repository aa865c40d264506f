/*
 * Runs a real loopback HTTP server that plays back scripted queue answers. Then and ThenHang fill
 * a queue, ServeAsync accepts connections, and AnswerAsync records each body before taking the
 * next answer on its own task. Those tasks and the test thread share the concurrent queues and the
 * Hangs semaphore. Dispose cancels, frees hanging answers and stops the listener, in that order.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CrossPromo.Tests.Support;

/// <summary>
/// An ad server on a free 127.0.0.1 port whose "api/queue" answers are scripted, one per request in order (the last
/// one repeats): a status with a body, or a hang until the test releases it or the server stops. Records the bodies.
/// </summary>
public sealed class ScriptedAdServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentQueue<Answer> answers = new();
    private readonly ConcurrentQueue<string> bodies = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly Task serving;
    /// <summary>
    /// Holds the answer to repeat once the script runs out; before any script that is a 204 with no
    /// body.
    /// </summary>
    private Answer last = new(204, "", false);

    public ScriptedAdServer()
    {
        // FreePort lets go of the port before the listener binds it, so another process can take
        // it in between. An HttpListenerException at attempts 0 to 4 starts another round with a
        // new port; at attempt 5 it leaves the constructor.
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
        // Started only after the listener is running, because GetContextAsync throws on a listener
        // that has not been started.
        serving = Task.Run(ServeAsync);
    }

    public string BaseUrl { get; private set; } = "";

    /// <summary>The bodies of the queue requests so far.</summary>
    public IReadOnlyList<string> Requests => bodies.ToArray();

    /// <summary>Released to let hanging answers go on.</summary>
    public SemaphoreSlim Hangs { get; } = new(0);

    /// <summary>
    /// Returns the server for chaining: Then(500).Then(200, "x") answers the first request with 500
    /// and every later one with 200 and "x".
    /// </summary>
    public ScriptedAdServer Then(int status, string body = "")
    {
        answers.Enqueue(new Answer(status, body, false));
        return this;
    }

    /// <summary>Holds the answer until <see cref="Hangs"/> is released, then gives it.</summary>
    public ScriptedAdServer ThenHang(int status = 204, string body = "")
    {
        answers.Enqueue(new Answer(status, body, true));
        return this;
    }

    /// <summary>Waits on the wall clock (the HTTP exchange is real) until <paramref name="count"/> requests have arrived.</summary>
    public void WaitForRequests(int count)
    {
        // Bounds the wait, so a request that never comes fails the test after 20 seconds instead
        // of blocking it.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (bodies.Count < count)
        {
            Assert.True(DateTime.UtcNow < deadline, $"Only {bodies.Count} of {count} queue requests arrived.");
            Thread.Sleep(5);
        }
    }

    public void Dispose()
    {
        // Cancelled before the listener stops, so ServeAsync takes the exception from its pending
        // accept as the normal end.
        stopping.Cancel();
        // Each permit frees one hanging answer, so up to 16 of them can finish.
        Hangs.Release(16);
        listener.Stop();
        listener.Close();
        // Waits for the accept loop only; the answer tasks are not tracked.
        serving.Wait(TimeSpan.FromSeconds(5));
    }

    /// <summary>
    /// Port 0 makes the system choose a free port; it is released again when the method returns.
    /// </summary>
    private static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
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
            catch (Exception) when (stopping.IsCancellationRequested)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            // Not awaited, so a hanging answer does not keep the next request from being accepted.
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        try
        {
            // Other paths get a 404 and neither use up a scripted answer nor appear in Requests.
            if (context.Request.Url?.AbsolutePath != "/api/queue")
            {
                context.Response.StatusCode = 404;
                return;
            }
            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
                bodies.Enqueue(await reader.ReadToEndAsync());
            // Taken after the body is recorded, so WaitForRequests counts a request even while its
            // answer hangs. A dequeued answer also becomes the one to repeat.
            var answer = answers.TryDequeue(out var next) ? last = next : last;
            if (answer.Hang)
                await Hangs.WaitAsync();
            context.Response.StatusCode = answer.Status;
            var bytes = Encoding.UTF8.GetBytes(answer.Body);
            if (bytes.Length > 0)
            {
                context.Response.ContentType = "application/json";
                context.Response.ContentLength64 = bytes.Length;
                await context.Response.OutputStream.WriteAsync(bytes);
            }
        }
        catch (Exception failure) when (failure is HttpListenerException or ObjectDisposedException or IOException)
        {
        }
        finally
        {
            // Reached by the 404 return too, so the client gets its reply. Closing can itself
            // throw when the client has gone or the listener has stopped.
            try
            {
                context.Response.Close();
            }
            catch (Exception failure) when (failure is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
            }
        }
    }

    private sealed record Answer(int Status, string Body, bool Hang);
}
